/*
 * Checks how Art shares painting between background threads and the frame when PrepareOnRequest is
 * on. Each test holds a painter at an event, so it can look at the state while a picture is half
 * done, then releases it and reads the pixels. A requested picture must be waited for by
 * PreparePending, while one passed to PaintAhead is waited for only by PrepareNow.
 */
using Korel.Platform;

namespace Korel.Platform.Tests.Rendering;

public sealed class ArtRequestTests
{
    [Fact]
    public async Task A_picture_asked_for_is_painted_at_once_on_another_thread_and_only_once()
    {
        // The switch is static and shared with other tests, so the finally block has to turn it
        // off even when an assertion throws.
        Art.PrepareOnRequest = true;
        try
        {
            int paints = 0, thread = Environment.CurrentManagedThreadId, paintedOn = 0;
            using var release = new ManualResetEventSlim();
            // Art.Get caches by name; the Guid makes sure that this painter, and not an earlier
            // sprite, is used.
            var sprite = Art.Get("request-test:" + Guid.NewGuid().ToString("N"), 8, 8, pb =>
            {
                paintedOn = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref paints);
                // The timeout keeps a failed test from leaving the painting thread blocked for
                // good.
                release.Wait(TimeSpan.FromSeconds(10));
                pb.Clear(Color.Hex(0x4A9BF0));
            });
            // Painting starts without anyone asking for the frame's pictures.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref paints) == 1, TimeSpan.FromSeconds(10)), "the picture was not painted on request");
            Assert.NotEqual(thread, paintedOn);

            // The frame's preparation waits for that painting instead of painting again.
            var frame = Task.Run(Art.PreparePending);
            // Released only after the frame's task has been created, so the painting is still
            // unfinished when that task is queued.
            release.Set();
            await frame.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(1, paints);
            // The sprite is listed among the prepared ones first; its pixels are then taken from
            // the sprite itself.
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

    [Fact]
    public async Task A_picture_painted_ahead_holds_up_no_frame_and_is_waited_for_only_when_drawn()
    {
        Art.PrepareOnRequest = true;
        try
        {
            int paints = 0;
            using var release = new ManualResetEventSlim();
            var later = Art.Get("ahead-test:" + Guid.NewGuid().ToString("N"), 8, 8, pb =>
            {
                Interlocked.Increment(ref paints);
                release.Wait(TimeSpan.FromSeconds(10));
                pb.Clear(Color.Hex(0x3CB371));
            });
            Art.PaintAhead([later]);
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref paints) == 1, TimeSpan.FromSeconds(10)), "the picture was not painted ahead");

            // A frame's preparation returns while the picture is still being painted, and does not hand it out.
            var frame = Task.Run(Art.PreparePending);
            // The painter is still held here, so a frame that waited for it would lose to the five
            // second delay and WhenAny would return the other task.
            Assert.Same(frame, await Task.WhenAny(frame, Task.Delay(TimeSpan.FromSeconds(5))));
            Assert.DoesNotContain(later, Art.TakePrepared());

            // Drawn at last: its pixels are waited for, painted once.
            var drawn = Task.Run(() => { Art.PrepareNow(later); return later.TakePrepared(); });
            await Task.Delay(50);
            // Nothing has set the event yet, so PrepareNow must still be waiting for the painter.
            Assert.False(drawn.IsCompleted, "the pixels were there before the painter finished");
            release.Set();
            var pixels = await drawn.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(Color.Hex(0x3CB371), pixels!.GetPixel(4, 4));
            // PrepareNow joined the painting already under way; a second one would have made this
            // 2.
            Assert.Equal(1, paints);
        }
        finally
        {
            Art.PrepareOnRequest = false;
        }
    }
}
