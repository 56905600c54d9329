/*
 * Fills a headless scene with 1000 updating objects, starts endlessly looping tweens on an evenly
 * spaced subset, then has FrameSampler time it after a warm-up. Measure is an iterator, so nothing
 * runs until its results are enumerated, and the host is disposed when that enumeration ends.
 */
using System.Diagnostics;
using System.Numerics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>Frame time and steady-state allocation of a headless engine running many objects and looping tweens.</summary>
public sealed class TweenBench : IBenchSuite
{
    public string Suite => "engine";

    private sealed class Spinner : Component, IColorTarget
    {
        public float Angle;
        public Color Color { get; set; } = Color.White;
        public override void Update() => Angle += GameClock.DeltaTime;
    }

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        const int objects = 1000, warmup = 300, frames = 600;
        // A missing or non-numeric argument gives 200. Zero is allowed: the tween loop then never
        // runs, so its division by the count is never reached.
        int tweens = args.Length > 0 && int.TryParse(args[0], out int n) ? Math.Clamp(n, 0, objects) : 200;
        using var host = new HeadlessHost(seed: 7);
        var spinners = new List<Spinner>();
        for (int i = 0; i < objects; i++)
        {
            var o = SceneObject.Create($"obj{i}");
            // Integer division makes rows of 40, so object 999 lands at (39, 24).
            o.Transform.Position = new Vector2(i % 40, i / 40);
            spinners.Add(o.AddComponent<Spinner>());
        }
        for (int i = 0; i < tweens; i++)
        {
            // The clamp keeps this stride at least 1, so no object is picked twice: 200 tweens
            // step by 5 and end at object 995.
            var s = spinners[i * (objects / tweens)];
            var t = s.Transform;
            float d = 0.5f + (i % 7) * 0.1f;
            switch (i % 5)
            {
                case 0: t.MoveTo(t.Position + new Vector2(3, 1), d).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.ScaleTo(1.5f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: s.ColorTo(Color.Red, d).SetLoops(-1, LoopType.Restart); break;
                case 3: t.ShakeRotation(d, 15f).SetLoops(-1); break;
                default:
                    // The fade runs alongside the move and the rotation follows; the count check
                    // below expects the whole sequence to count as one tween.
                    Tweens.Sequence(s.SceneObject)
                        .Append(t.LocalMoveYTo(t.LocalPosition.Y + 2, d).SetEase(Ease.InOutSine))
                        .Join(s.FadeTo(0.3f, d))
                        .Append(t.LocalRotateTo(90, d).SetEase(Ease.OutElastic))
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        // Long enough in wall time for the JIT to settle on its optimised code.
        var (median, allocPerFrame) = FrameSampler.Measure(host, warmup, frames);
        // Every tween loops forever, so none should have ended; a mismatch only warns, and the
        // figures are still reported.
        if (Tweens.ActiveCount != tweens) Console.Error.WriteLine($"expected {tweens} running tweens, found {Tweens.ActiveCount}");

        yield return ("engine_us_frame_1000_objects_200_tweens", median, "us");
        yield return ("alloc_bytes_per_frame", allocPerFrame, "bytes");
    }
}
