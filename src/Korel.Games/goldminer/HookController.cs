using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>
/// The hook: a pendulum under the winch that a press sends out along its angle; it grabs the first mineral its
/// head touches and hauls it back, slower for heavy or poor pieces, and hands it to the level manager.
/// </summary>
internal sealed class HookController : Singleton<HookController>
{
    public const float RestLength = 0.5f;
    public const float HaulSoundDelay = 0.2f;
    public const float ExplosionLifetime = 0.5f;

    public SceneObject hookPivot = null!;
    public SceneObject hookHead = null!;
    public LineRenderer? rope;
    public float swingSpeed = 50f;
    public float swingAngle = 60f;
    public float extendSpeed = 5f;
    public float baseRetractSpeed = 5f;
    public float maxLength = 8f;
    public float currentAngle;
    public float currentLength = RestLength;
    public float swingDirection = 1f;
    public Vector2 hookDirection;
    public SceneObject? grabbedObject;
    public Mineral? grabbedMineral;
    public float currentRetractSpeed;
    public Mineral? currentMineral;
    public HookState currentState = HookState.Swinging;
    public LineRenderer? aimLine;
    public bool showAimLine;
    public Template? BombTemplate;
    public Text? BombNumText;
    /// <summary>clip01: explosion; clip03: grab; clip04: haul.</summary>
    public AudioClipManager? audioClipManager;
    /// <summary>Where explosions are created, so they belong to the game scene whoever runs the bomb button.</summary>
    public SceneObject? effectsRoot;
    /// <summary>Sparks at the winch when a piece comes up.</summary>
    public ParticleBurst? collectBurst;

    private Camera? _camera;
    private Routine? _haulSound;
    private bool _aimLineWarned;

    public override void Start()
    {
        ShowBombCount();
        rope?.SetPositions(hookPivot.Transform.Position, hookHead.Transform.Position);
        currentRetractSpeed = baseRetractSpeed;
        _camera = Camera.Of(Scene);
    }

    public override void Update()
    {
        // Held still with the level clock while a service page covers the game.
        if (ServiceOverlays.GameCovered) return;
        switch (currentState)
        {
            case HookState.Swinging:
                Swing();
                if (LaunchPressed()) StartExtending();
                break;
            case HookState.Extending:
                Extend();
                break;
            case HookState.Retracting:
                Retract();
                break;
            case HookState.Waiting:
                Swing();
                break;
        }
        UpdateRope();
        UpdateAimLine();
    }

    /// <summary>
    /// A press launches unless a widget takes it (a button, a panel); Space and Down launch too. Only asked from
    /// <see cref="Update"/>, which already waits while a service page is open.
    /// </summary>
    private static bool LaunchPressed()
    {
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.DownArrow)) return true;
        return Input.GetMouseButtonDown(0) && !UiEvents.IsPointerOverUi;
    }

    private void Swing()
    {
        (currentAngle, swingDirection) = HookMotion.Swing(currentAngle, swingDirection, swingSpeed, swingAngle, GameClock.DeltaTime);
        hookPivot.Transform.Rotation = currentAngle;
    }

    private void StartExtending()
    {
        currentState = HookState.Extending;
        hookDirection = -hookPivot.Transform.Up;
    }

    private void Extend()
    {
        currentLength += extendSpeed * GameClock.DeltaTime;
        var next = hookPivot.Transform.Position + hookDirection * currentLength;
        var camera = _camera ??= Camera.Of(Scene);
        if (camera != null)
        {
            var vp = camera.WorldToViewport(next);
            if (HookMotion.BeyondEdge(vp.X, vp.Y))
            {
                currentState = HookState.Retracting;
                return;
            }
        }
        hookHead.Transform.Position = next;
        if (currentLength >= maxLength) currentState = HookState.Retracting;
    }

    private void Retract()
    {
        currentLength -= currentRetractSpeed * GameClock.DeltaTime;
        if (currentLength > RestLength)
        {
            hookHead.Transform.Position = hookPivot.Transform.Position + hookDirection * currentLength;
            return;
        }
        currentLength = RestLength;
        hookHead.Transform.Position = hookPivot.Transform.Position + hookDirection * currentLength;
        currentState = HookState.Swinging;
        if (grabbedMineral != null)
        {
            var mineral = grabbedMineral;
            Sparkle(mineral);
            GoldMinerLevelManager.Instance.CollectMineral(mineral);
            currentMineral = null;
            SceneObject.Destroy(grabbedObject);
            grabbedObject = null;
            grabbedMineral = null;
        }
        currentRetractSpeed = baseRetractSpeed;
    }

    /// <summary>The head's trigger began touching <paramref name="other"/>: grabs it if it is a mineral and the hook is going out.</summary>
    public void OnHookHit(SceneObject other)
    {
        if (currentState != HookState.Extending) return;
        currentMineral = other.GetComponent<Mineral>();
        if (currentMineral == null) return;
        VibrateManager.Vibrate(15);
        GrabObject(other, currentMineral);
    }

    private void GrabObject(SceneObject obj, Mineral mineral)
    {
        grabbedObject = obj;
        grabbedMineral = mineral;
        currentRetractSpeed = baseRetractSpeed * mineral.GetRetractSpeedMultiplier();
        if (SkillManager.HasInstance && GoldMinerScoring.Holds(SkillManager.Instance.skillTypes, GoldSkillType.PowerPotion))
        {
            currentRetractSpeed *= 2f;
            Log.Info("大力药水生效！收回速度加倍");
        }
        Play(audioClipManager?.clip03);
        StopRoutine(_haulSound);
        _haulSound = Invoke(PlayGrabSound, HaulSoundDelay);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "抓到了 {0}! 收回速度: {1}", obj.Name, currentRetractSpeed));

        obj.Transform.Rotation = 0;
        obj.SetParent(hookHead);
        obj.Transform.LocalPosition = Vector2.Zero;
        obj.Transform.LocalRotation = 0;
        // Carried, it must touch nothing more.
        foreach (var shape in obj.GetComponents<Shape2D>()) shape.Enabled = false;
        currentState = HookState.Retracting;
    }

    private void PlayGrabSound()
    {
        _haulSound = null;
        if (audioClipManager?.clip04 is not { } haul) return;
        AudioManager.Instance.StopEffect(haul);
        AudioManager.Instance.PlayEffect(haul, 1);
    }

    /// <summary>Bound to the bomb button: blows up the carried mineral, if any, for one stored bomb.</summary>
    public void UseBombSkill()
    {
        if (BombStock.Count <= 0)
        {
            Log.Info("炸弹数量不足");
            ShowTip("炸弹数量不足");
            return;
        }
        Log.Info("使用炸弹技能");
        if (grabbedMineral == null || grabbedObject == null || BombTemplate == null) return;

        StopRoutine(_haulSound);
        _haulSound = null;
        if (audioClipManager?.clip01 is { } blast)
        {
            AudioManager.Instance.StopEffect(blast);
            AudioManager.Instance.PlayEffect(blast, 1);
        }
        var at = grabbedObject.Transform.Position;
        var fx = SceneObject.Instantiate(BombTemplate, effectsRoot, at);
        fx.Transform.Rotation = 0;
        SceneObject.Destroy(fx, ExplosionLifetime);
        SceneObject.Destroy(grabbedObject);
        grabbedObject = null;
        grabbedMineral = null;
        currentMineral = null;
        currentState = HookState.Retracting;
        currentRetractSpeed = baseRetractSpeed;
        BombStock.Add(-1);
        ShowBombCount();
    }

    /// <summary>Shows the stored bomb count.</summary>
    public void ShowBombCount()
    {
        if (BombNumText != null) BombNumText.Content = BombStock.Count.ToString();
    }

    private static void ShowTip(string message)
    {
        if (!GoldMinerLevelManager.HasInstance || GoldMinerLevelManager.Instance.gameTipMsg is not { } tip) return;
        Tweens.Kill(tip);
        tip.Content = message;
        tip.Color = Color.White;
        tip.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            tip.Content = "";
            tip.Color = Color.White;
        });
    }

    /// <summary>Whether the aiming guide is wanted; asked before each level.</summary>
    public void ShowAimLine(bool show) => showAimLine = show;

    /// <summary>The level's time is up: the hook goes home and waits; a carried mineral is lost unscored.</summary>
    public void ReturnToInitialPosition()
    {
        currentState = HookState.Waiting;
        currentAngle = 0;
        currentLength = RestLength;
        hookPivot.Transform.Rotation = 0;
        // The pivot now points straight down; the head hangs on that axis rather than on the old launch line.
        hookDirection = -hookPivot.Transform.Up;
        hookHead.Transform.Position = hookPivot.Transform.Position + hookDirection * RestLength;
        StopRoutine(_haulSound);
        _haulSound = null;
        if (currentMineral != null && !currentMineral.IsDestroyed) SceneObject.Destroy(currentMineral.SceneObject);
        if (SceneObject.Exists(grabbedObject)) SceneObject.Destroy(grabbedObject);
        currentMineral = null;
        grabbedMineral = null;
        grabbedObject = null;
    }

    private void UpdateRope() => rope?.SetPositions(hookPivot.Transform.Position, hookHead.Transform.Position);

    private void UpdateAimLine()
    {
        if (aimLine == null)
        {
            if (!_aimLineWarned) Log.Warning("HookController: 没有设置瞄准线");
            _aimLineWarned = true;
            return;
        }
        bool shown = showAimLine && currentState == HookState.Swinging;
        aimLine.Enabled = shown;
        if (!shown) return;
        var from = hookPivot.Transform.Position;
        aimLine.SetPositions(from, from - hookPivot.Transform.Up * maxLength);
    }

    private void Sparkle(Mineral mineral)
    {
        if (collectBurst == null) return;
        var color = mineral.type switch
        {
            Mineral.MineralType.Diamond => GoldMinerArt.Diamond,
            Mineral.MineralType.Stone => GoldMinerArt.Stone,
            _ => GoldMinerArt.Gold,
        };
        collectBurst.Transform.Position = hookHead.Transform.Position;
        collectBurst.StartColor = color;
        collectBurst.EndColor = color.WithAlpha(0);
        collectBurst.Play(mineral.type == Mineral.MineralType.Stone ? 6 : 14);
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null) AudioManager.Instance.PlayEffect(clip, 1);
    }
}
