using System.Globalization;

namespace Korel;

/// <summary>The wall clock of the services (dates of rewards, request stamps); tests replace it.</summary>
public static class ServiceClock
{
    private static Func<DateTimeOffset> _now = () => DateTimeOffset.Now;

    public static DateTimeOffset Now => _now();

    /// <summary>Today's calendar day as stored: "yyyy-MM-dd".</summary>
    public static string Today() => FormatDate(Now.Date);

    public static string FormatDate(DateTime day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long UnixSeconds() => Now.ToUnixTimeSeconds();

    /// <summary>Uses another clock until the returned handle is disposed.</summary>
    public static IDisposable Use(Func<DateTimeOffset> now)
    {
        var previous = _now;
        _now = now;
        return new Restore(() => _now = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
