using Korel.Platform;

namespace Korel;

/// <summary>Why a service's error line is no fault of the program.</summary>
public enum ExpectedFailure
{
    None,
    /// <summary>A server could not be reached, or has not answered yet.</summary>
    Offline,
    /// <summary>The platform refused because nobody is logged in.</summary>
    LoggedOut,
}

/// <summary>
/// Error lines the services write while the player is offline or logged out. They stay errors in the log, as the
/// services have always written them, but carry their cause, so a sink that tells faults apart (the monkey's) reads
/// it inside its <see cref="ILogSink.Write"/>.
/// </summary>
public static class ServiceLog
{
    [ThreadStatic] private static ExpectedFailure _writing;

    /// <summary>The cause of the line being written on this thread now; None for every other line.</summary>
    public static ExpectedFailure Writing => _writing;

    public static void Error(string message, ExpectedFailure cause)
    {
        var outer = _writing;
        _writing = cause;
        try
        {
            Log.Error(message);
        }
        finally
        {
            _writing = outer;
        }
    }
}
