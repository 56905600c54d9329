using Korel.Platform;

namespace Korel.Platform.Tests.Rendering;

public sealed class ArtRequestTests
{
    [Fact]
    public async Task A_picture_asked_for_is_painted_at_once_on_another_thread_and_only_once()
    {
        Art.PrepareOnRequest = true;
        try
        {
            int paints = 0, thread = Environment.CurrentManagedThreadId, paintedOn = 0;
            using var release = new ManualResetEventSlim();
            var sprite = Art.Get("request-test:" + Guid.NewGuid().ToString("N"), 8, 8, pb =>
            {
                paintedOn = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref paints);
                release.Wait(TimeSpan.FromSeconds(10));
                pb.Clear(Color.Hex(0x4A9BF0));
            });
            // Painting starts without anyone asking for the frame's pictures.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref paints) == 1, TimeSpan.FromSeconds(10)), "the picture was not painted on request");
            Assert.NotEqual(thread, paintedOn);

            // The frame's preparation waits for that painting instead of painting again.
            var frame = Task.Run(Art.PreparePending);
            release.Set();
            await frame.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(1, paints);
            Assert.Contains(sprite, Art.TakePrepared());
            var pixels = sprite.TakePrepared();
            Assert.NotNull(pixels);
            Assert.Equal(Color.Hex(0x4A9BF0), pixels!.GetPixel(4, 4));
        }
        finally
        {
            Art.PrepareOnRequest = false;
        }
    }
}
