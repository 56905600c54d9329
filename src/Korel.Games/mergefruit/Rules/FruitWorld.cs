using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = System.Numerics.Vector2;

namespace Korel.Games.MergeFruit.Rules;

/// <summary>What a step, a drop or a merge did, for the scene to show (sounds, splashes, the card).</summary>
public enum FruitEventKind
{
    /// <summary>A new fruit hangs at the top.</summary>
    Spawned,
    /// <summary>A fruit met its pair and starts to vanish.</summary>
    MergeBegun,
    /// <summary>A merged fruit appeared (<see cref="FruitEvent.Scored"/> unless the game was over).</summary>
    Merged,
    /// <summary>A top-value fruit starts to shrink.</summary>
    ShrinkStarted,
    /// <summary>A fruit was above the container's height at a drop: the score stands and goes to the leaderboard.</summary>
    OverAtDrop,
    /// <summary>A fruit was above the death line at its timed check: the score reached is in <see cref="FruitEvent.Value"/>.</summary>
    OverAtDeathLine,
}

public readonly record struct FruitEvent(FruitEventKind Kind, Fruit? Fruit, Vector2 At, int Value, bool Scored = false, int ScoreBefore = 0);

/// <summary>One fruit in the jar: a dynamic circle of its level's radius.</summary>
public sealed class Fruit
{
    internal Fruit(int level, Body body, long born, bool growing)
    {
        Level = level;
        Value = MergeFruitRules.Values[level];
        Body = body;
        Born = born;
        Growing = growing;
        Scale = growing ? FruitWorld.GrowFrom : 1f;
    }

    public int Level { get; }
    /// <summary>Equal values merge; the picture and radius come from <see cref="Level"/>.</summary>
    public int Value { get; internal set; }
    public Body Body { get; }
    public Vector2 Position => new(Body.Position.X, Body.Position.Y);
    /// <summary>Radians, counter-clockwise.</summary>
    public float Rotation => Body.Rotation;
    public Vector2 Velocity => new(Body.LinearVelocity.X, Body.LinearVelocity.Y);
    /// <summary>Size against the level's radius: growing in after a merge, shrinking as a top fruit, vanishing.</summary>
    public float Scale { get; internal set; }
    public float Radius => MergeFruitRules.Radii[Level] * Scale;
    /// <summary>Met its pair: it no longer collides and is on its way out.</summary>
    public bool IsMerging { get; internal set; }
    /// <summary>Out of the world (merged away or cleared).</summary>
    public bool IsGone { get; internal set; }

    /// <summary>Without gravity it keeps its place until something pushes it.</summary>
    public bool Floating
    {
        get => Body.IgnoreGravity;
        set { Body.IgnoreGravity = value; Body.Awake = true; }
    }

    internal readonly long Born;
    internal bool Growing;
    internal bool Shrinking;
    internal long MergeStep;
    internal float MergeScale;
    internal float RestSeconds;
    /// <summary>The merges this fruit takes part in (a fruit touching two partners in one step makes two).</summary>
    internal readonly List<Vector2> MergeKeys = new(1);
    internal Fixture Fixture => Body.FixtureList[0];
}

/// <summary>
/// The merge-fruit jar as a simulation: walls, gravity, fruit circles, drops, merges, score and both game-over checks,
/// stepped at a fixed step. Given the seed and each drop's x and step, two worlds run the same game bit for bit.
/// </summary>
public sealed class FruitWorld
{
    public const float TimeStep = 0.02f;
    public static readonly Vector2 Gravity = new(0, -9.81f);
    public const float HangY = 6.5f;
    /// <summary>A fruit above this at a drop ends the game (the one just let go hangs below it).</summary>
    public const float ContainerY = 6.55f;
    public const float DeathLineY = 7.1f;
    /// <summary>The invisible walls go on well above the rim, so no fruit can leave the jar sideways.</summary>
    public const float WallTop = 14f;
    public const float Friction = 0.25f;
    public const float Restitution = 0.12f;
    public const float WallFriction = 0.3f;
    public const float WallRestitution = 0.05f;
    // Damping takes the endless roll out of round bodies: fruit settles instead of drifting like billiard balls.
    public const float AngularDamping = 1.5f;
    public const float LinearDamping = 0.1f;

    /// <summary>Steps between spawn ticks (1 s), merge passes (0.1 s) and death-line checks (2 s).</summary>
    public const int SpawnSteps = 50, MergeSteps = 5, DeathLineSteps = 100;
    public const float GrowFrom = 0.1f, GrowSeconds = 0.1f, VanishTo = 0.1f, VanishSeconds = 0.25f;
    public const float ShrinkDelay = 2f, ShrinkSeconds = 8f, ShrinkTo = 0.4f;

    private static readonly int TopLevel = MergeFruitRules.Values.Length - 1;

    private readonly World _world;
    private readonly List<Fruit> _fruits = new();
    private readonly List<(Vector2 At, int Value)> _pending = new();
    private readonly List<(Fruit A, Fruit B)> _begun = new();
    private readonly List<FruitEvent> _events = new();
    private ulong _rng;

    public FruitWorld(int seed)
    {
        _world = new World(new AVec(Gravity.X, Gravity.Y));
        _world.ContactManager.BeginContact = OnBegin;
        Restart(seed);
    }

    public int Seed { get; private set; }
    /// <summary>Fixed steps since the run began; a drop happens at the current one.</summary>
    public long StepCount { get; private set; }
    public int Score { get; private set; }
    public int MaxIndex { get; private set; } = MergeFruitRules.StartMaxIndex;
    public bool IsOver { get; private set; }
    /// <summary>The timed death-line check; it ends at the first game over and a restart does not bring it back.</summary>
    public bool WatchesDeathLine { get; set; } = true;
    /// <summary>Level of the fruit hanging at the top, -1 for none.</summary>
    public int HangingLevel { get; private set; } = -1;
    /// <summary>Where the player aims the hanging fruit; only saves read it (a drop names its own x).</summary>
    public float HangingX { get; set; }
    /// <summary>Counts hanging fruits, so a new one is told from the one before.</summary>
    public int HangingSerial { get; private set; }
    public IReadOnlyList<Fruit> Fruits => _fruits;
    public IReadOnlyList<(Vector2 At, int Value)> PendingMerges => _pending;
    /// <summary>Events since the last <see cref="TakeEvents"/>.</summary>
    public IReadOnlyList<FruitEvent> Events => _events;

    public void TakeEvents(List<FruitEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    /// <summary>A new run: an empty jar, score 0, small fruit again, the step count from 0.</summary>
    public void Restart(int seed)
    {
        foreach (var f in _fruits) Remove(f);
        _fruits.Clear();
        _pending.Clear();
        _events.Clear();
        _world.Clear();
        AddJar();
        Seed = seed;
        _rng = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        StepCount = 0;
        Score = 0;
        MaxIndex = MergeFruitRules.StartMaxIndex;
        IsOver = false;
        HangingLevel = -1;
        HangingX = 0;
    }

    private void AddJar()
    {
        float w = MergeFruitRules.JarHalfWidth;
        var jar = _world.CreateBody(AVec.Zero, 0, BodyType.Static);
        var points = new AVertices { new(-w, WallTop), new(-w, 0), new(w, 0), new(w, WallTop) };
        var chain = jar.CreateFixture(new AChain(points));
        chain.Friction = WallFriction;
        chain.Restitution = WallRestitution;
    }

    // Playing ----------------------------------------------------------------------------------------

    /// <summary>Aims per world unit: a drop's x is a whole number of them, so a record holds exactly what was dropped.</summary>
    public const int AimsPerUnit = 1000;
    /// <summary>The largest aim either way: the jar's walls.</summary>
    public static readonly int MaxAim = (int)MathF.Round(MergeFruitRules.JarHalfWidth * AimsPerUnit);

    /// <summary>The aim a drop at <paramref name="x"/> uses: x inside the walls, to the nearest aim (a bad x is the middle).</summary>
    public static int AimOf(float x) =>
        float.IsFinite(x) ? Math.Clamp((int)MathF.Round(Math.Clamp(x, -4f, 4f) * AimsPerUnit), -MaxAim, MaxAim) : 0;

    public static float XOfAim(int aim) => aim / (float)AimsPerUnit;

    /// <summary>
    /// Lets the hanging fruit fall from <paramref name="x"/> (to the nearest aim, kept inside the jar), then checks for
    /// overflow.
    /// </summary>
    /// <returns>the dropped fruit, or null when none hangs or the game is over</returns>
    public Fruit? Drop(float x)
    {
        if (HangingLevel < 0 || IsOver) return null;
        int level = HangingLevel;
        HangingLevel = -1;
        x = MergeFruitRules.ClampAim(XOfAim(AimOf(x)), MergeFruitRules.Radii[level]);
        var fruit = Add(level, new Vector2(x, HangY), growing: false);
        if (AnyAbove(ContainerY))
        {
            IsOver = true;
            _events.Add(new FruitEvent(FruitEventKind.OverAtDrop, null, default, Score));
        }
        return fruit;
    }

    /// <summary>One fixed step: the spawn tick, physics, merges met in it, the merge pass, sizes, the death-line check.</summary>
    public void Step()
    {
        if (StepCount % SpawnSteps == 0 && HangingLevel < 0) Spawn();
        _begun.Clear();
        _world.Step(TimeStep);
        StepCount++;
        for (int i = 0; i < _begun.Count; i++) Meet(_begun[i].A, _begun[i].B);
        if (StepCount % MergeSteps == 0) MergePending();
        Animate();
        Settle();
        if (StepCount % DeathLineSteps == 0 && WatchesDeathLine)
        {
            if (!IsOver && AnyAbove(DeathLineY))
            {
                int reached = Score;
                Score = 0;
                IsOver = true;
                _events.Add(new FruitEvent(FruitEventKind.OverAtDeathLine, null, default, reached));
            }
            if (IsOver) WatchesDeathLine = false;
        }
    }

    private void Spawn()
    {
        int count = Math.Min(MaxIndex, MergeFruitRules.Values.Length);
        Hang(NextInt(count));
    }

    /// <summary>Hangs a fruit of <paramref name="level"/> at the top in place of any hanging one.</summary>
    public void Hang(int level)
    {
        HangingLevel = level;
        HangingX = 0;
        HangingSerial++;
        _events.Add(new FruitEvent(FruitEventKind.Spawned, null, new Vector2(0, HangY), MergeFruitRules.Values[level]));
    }

    /// <summary>Takes the hanging fruit away; the next spawn tick hangs another.</summary>
    public void ClearHanging() => HangingLevel = -1;

    /// <summary>A fruit put in the jar at full size, as it was (a resumed game, a prepared jar).</summary>
    public Fruit Place(int level, Vector2 at) => Add(level, at, growing: false);

    /// <summary>
    /// A merged fruit of <paramref name="value"/> grows in at <paramref name="at"/>; it scores twice its value unless
    /// the game is over. A value that is no fruit makes nothing.
    /// </summary>
    public Fruit? AddMerged(int value, Vector2 at)
    {
        int level = MergeFruitRules.LevelOf(value);
        if (level < 0) return null;
        bool scored = !IsOver;
        int before = Score;
        if (scored) Score += 2 * value;
        var fruit = Add(level, at, growing: true);
        if (!IsOver) MaxIndex = MergeFruitRules.NextMaxIndex(Score, MaxIndex);
        _events.Add(new FruitEvent(FruitEventKind.Merged, fruit, at, value, scored, before));
        return fruit;
    }

    /// <summary>Resumes a saved game: its score and its fruit, growing in, scoring nothing again.</summary>
    public void Resume(DaXiGuaGameData data)
    {
        Score = data.CurrentScore;
        for (int i = 0; i < data.Values.Length; i++)
        {
            int level = MergeFruitRules.LevelOf(data.Values[i]);
            if (level < 0) continue;
            Add(level, data.Postions[i], growing: true);
            MaxIndex = MergeFruitRules.NextMaxIndex(Score, MaxIndex);
        }
    }

    /// <summary>
    /// The jar as a save: every fruit (the hanging one at its aim) and <paramref name="score"/>. A vanishing fruit counts
    /// while its merge is pending and not once the merged fruit stands for it, so nothing comes back twice.
    /// </summary>
    public DaXiGuaGameData ToSave(int score)
    {
        var positions = new List<Vector2>(_fruits.Count + 1);
        var values = new List<int>(_fruits.Count + 1);
        foreach (var f in _fruits)
        {
            if (f.IsMerging && !f.MergeKeys.Any(k => _pending.Exists(p => p.At == k))) continue;
            positions.Add(f.Position);
            values.Add(f.Value);
        }
        if (HangingLevel >= 0)
        {
            positions.Add(new Vector2(HangingX, HangY));
            values.Add(MergeFruitRules.Values[HangingLevel]);
        }
        return new DaXiGuaGameData { Postions = positions.ToArray(), Values = values.ToArray(), CurrentScore = score };
    }

    /// <summary>Nothing left to happen without a drop: no merge pending or under way, every fruit full size and asleep.</summary>
    public bool IsSettled
    {
        get
        {
            if (_pending.Count > 0) return false;
            foreach (var f in _fruits)
                if (f.Body.Awake || f.IsMerging || f.Growing) return false;
                else if (f.Level == TopLevel && (StepCount - f.Born) * TimeStep <= ShrinkDelay + ShrinkSeconds + TimeStep) return false;
            return true;
        }
    }

    public bool AnyAbove(float y)
    {
        foreach (var f in _fruits)
            if (f.Position.Y > y) return true;
        return false;
    }

    // Inside ---------------------------------------------------------------------------------------------

    private Fruit Add(int level, Vector2 at, bool growing)
    {
        var body = _world.CreateBody(new AVec(at.X, at.Y), 0, BodyType.Dynamic);
        body.AngularDamping = AngularDamping;
        body.LinearDamping = LinearDamping;
        var fruit = new Fruit(level, body, StepCount, growing);
        var fixture = body.CreateCircle(fruit.Radius, 1f);
        fixture.Friction = Friction;
        fixture.Restitution = Restitution;
        body.Tag = fruit;
        _fruits.Add(fruit);
        return fruit;
    }

    private void Remove(Fruit f)
    {
        WakeTouching(f);
        f.IsGone = true;
        _world.Remove(f.Body);
    }

    // Contacts begin while the world steps, when nothing may change it: they are met after the step.
    private bool OnBegin(Contact c)
    {
        if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) return true;
        if (c.FixtureA.Body.Tag is Fruit a && c.FixtureB.Body.Tag is Fruit b) _begun.Add((a, b));
        return true;
    }

    // Two equal fruit touching: both vanish into one pending merge at their midpoint (top fruit never merge).
    private void Meet(Fruit a, Fruit b)
    {
        if (a.IsGone || b.IsGone || a.Value != b.Value || a.Level == TopLevel) return;
        var key = MergeFruitRules.Midpoint(a.Position, b.Position);
        if (!_pending.Exists(p => p.At == key)) _pending.Add((key, 2 * a.Value));
        StartMerge(a, key);
        StartMerge(b, key);
    }

    private void StartMerge(Fruit f, Vector2 key)
    {
        f.MergeKeys.Add(key);
        if (f.IsMerging) return;
        f.IsMerging = true;
        f.MergeStep = StepCount;
        f.MergeScale = f.Scale;
        f.Fixture.IsSensor = true;
        // What rested on it falls now instead of sleeping on in the air.
        WakeTouching(f);
        _events.Add(new FruitEvent(FruitEventKind.MergeBegun, f, f.Position, f.Value));
    }

    private static void WakeTouching(Fruit f)
    {
        for (var edge = f.Body.ContactList; edge != null; edge = edge.Next)
            if (edge.Other.BodyType == BodyType.Dynamic) edge.Other.Awake = true;
    }

    private void MergePending()
    {
        if (_pending.Count == 0) return;
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (at, value) in pending) AddMerged(value, at);
    }

    private void Animate()
    {
        for (int i = _fruits.Count - 1; i >= 0; i--)
        {
            var f = _fruits[i];
            float age = (StepCount - f.Born) * TimeStep;
            if (f.IsMerging)
            {
                float t = (StepCount - f.MergeStep) * TimeStep / VanishSeconds;
                if (t >= 1f)
                {
                    Remove(f);
                    _fruits.RemoveAt(i);
                    continue;
                }
                f.Scale = f.MergeScale + (VanishTo - f.MergeScale) * OutQuad(t);
                continue;
            }
            if (f.Growing)
            {
                float t = Math.Min(1f, age / GrowSeconds);
                Resize(f, GrowFrom + (1f - GrowFrom) * OutQuad(t));
                f.Growing = t < 1f;
            }
            if (f.Level == TopLevel && age >= ShrinkDelay)
            {
                if (!f.Shrinking)
                {
                    f.Shrinking = true;
                    _events.Add(new FruitEvent(FruitEventKind.ShrinkStarted, f, f.Position, f.Value));
                }
                float t = (age - ShrinkDelay) / ShrinkSeconds;
                if (t <= 1f + TimeStep / ShrinkSeconds) Resize(f, 1f + (ShrinkTo - 1f) * OutCubic(Math.Min(1f, t)));
            }
        }
    }

    private static void Resize(Fruit f, float scale)
    {
        if (f.Scale == scale) return;
        f.Scale = scale;
        f.Fixture.Shape.Radius = f.Radius;
        f.Body.ResetMassData();
        f.Body.Awake = true;
    }

    /// <summary>
    /// Every awake fruit has been still for the engine's sleep time: they all go to sleep. The engine itself lets an
    /// island sleep only on a step where its position solver fully converged, which a pile many fruit deep never
    /// quite reaches though nothing in it moves; so such a pile would be solved at full cost for ever.
    /// </summary>
    private void Settle()
    {
        const float linear = nkast.Aether.Physics2D.Settings.LinearSleepTolerance;
        const float angular = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        int awake = 0;
        bool allResting = true;
        foreach (var f in _fruits)
        {
            var b = f.Body;
            if (!b.Awake) { f.RestSeconds = 0; continue; }
            awake++;
            if (b.LinearVelocity.LengthSquared() > linear * linear || b.AngularVelocity * b.AngularVelocity > angular * angular)
            {
                f.RestSeconds = 0;
                allResting = false;
                continue;
            }
            f.RestSeconds += TimeStep;
            allResting &= f.RestSeconds >= nkast.Aether.Physics2D.Settings.TimeToSleep;
        }
        if (awake == 0 || !allResting) return;
        foreach (var f in _fruits) f.Body.Awake = false;
    }

    private static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
    private static float OutCubic(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    // SplitMix64: the same sequence from a seed on every runtime, unlike System.Random's future versions.
    private int NextInt(int count)
    {
        _rng += 0x9E3779B97F4A7C15UL;
        ulong z = _rng;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)count);
    }
}
