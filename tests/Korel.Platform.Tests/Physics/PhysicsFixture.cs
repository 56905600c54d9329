using System.Numerics;

namespace Korel.Platform.Tests.Physics;

/// <summary>A headless engine with helpers that build the small physics scenes the tests need.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose() => Host.Dispose();

    protected static SceneObject Ball(string name, Vector2 at, float radius = 0.5f, string tag = "Untagged",
        BodyType type = BodyType.Dynamic, bool trigger = false)
    {
        var o = SceneObject.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<Body2D>(b => b.BodyType = type);
        o.AddComponent<CircleShape>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return o;
    }

    /// <summary>A static box (no body component) centred at <paramref name="at"/>.</summary>
    protected static SceneObject Box(string name, Vector2 at, Vector2 size, string tag = "Untagged", bool trigger = false)
    {
        var o = SceneObject.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxShape>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time passed.</summary>
    protected void Run(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Records every contact and trigger begin its object receives.</summary>
    protected sealed class Recorder : Component
    {
        public readonly List<Contact2D> Contacts = new();
        public readonly List<Shape2D> Triggers = new();
        public Action<Contact2D>? OnContact;

        public override void OnContactBegin(Contact2D contact)
        {
            Contacts.Add(contact);
            OnContact?.Invoke(contact);
        }

        public override void OnTriggerBegin(Shape2D other) => Triggers.Add(other);
    }
}
