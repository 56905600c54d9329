using System.Collections;
using System.Numerics;

namespace Korel.Platform.Tests.Tweening;

/// <summary>A headless engine and small targets for tween tests.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();

    public void Dispose() => Host.Dispose();

    /// <summary>Frames in <paramref name="seconds"/> at the host's 1/60 s.</summary>
    protected static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    protected static SceneObject Obj(string name = "o", Vector2 position = default)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = position;
        return o;
    }

    protected sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    protected sealed class Opacity : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    protected sealed class Label : Component, ITextTarget
    {
        private string _text = "";
        public readonly List<string> Writes = new();
        public string Text
        {
            get => _text;
            set { _text = value; Writes.Add(value); }
        }
    }

    /// <summary>Runs a routine and notes the game time at which it got past each yield.</summary>
    protected sealed class Runner : Component
    {
        public readonly List<double> Resumed = new();

        public void Run(IEnumerable<IYield> waits) => StartRoutine(Body(waits));

        private IEnumerator Body(IEnumerable<IYield> waits)
        {
            foreach (var w in waits)
            {
                yield return w;
                Resumed.Add(GameClock.Time);
            }
        }
    }
}
