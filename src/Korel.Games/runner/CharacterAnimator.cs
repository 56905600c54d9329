using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>
/// The character's animation: a run cycle of frames on the ground, a tucked pose in the air, and the pose the
/// "Death" trigger switches to until <see cref="ResetRun"/>. Its shadow on the ground shrinks with the height.
/// </summary>
internal sealed class CharacterAnimator : Component
{
    public const string DeathTrigger = "Death";

    public SpriteRenderer? picture;
    public Sprite[] runFrames = [];
    public Sprite? jumpFrame;
    public Sprite? deathFrame;
    /// <summary>Game seconds per run frame.</summary>
    public float frameSeconds = 0.09f;
    public SceneObject? shadow;
    /// <summary>World y of the ground under the character.</summary>
    public float groundY;
    /// <summary>While it stands still (paused), the legs stop too instead of running on the spot.</summary>
    public LoopingBackground? ground;

    private CharacterController? _character;
    private float _clock;
    private bool _dead;

    public bool IsDead => _dead;

    public override void Start() => _character = GetComponent<CharacterController>();

    public void SetTrigger(string trigger)
    {
        if (trigger != DeathTrigger) return;
        _dead = true;
        if (picture != null && deathFrame != null) picture.Sprite = deathFrame;
        if (picture == null) return;
        // A small knock-back tilt of the picture (not of the body) sells the hit.
        picture.Transform.LocalRotation = 0;
        picture.Transform.LocalRotateTo(14f, 0.25f).SetEase(Ease.OutBack);
    }

    public void ResetRun()
    {
        _dead = false;
        _clock = 0;
        if (picture == null) return;
        Tweens.Kill(picture.Transform);
        picture.Transform.LocalRotation = 0;
    }

    public override void Update()
    {
        if (picture == null) return;
        if (!_dead)
        {
            bool airborne = _character != null && !_character.isGrounded;
            if (airborne && jumpFrame != null) picture.Sprite = jumpFrame;
            else if (runFrames.Length > 0)
            {
                if (ground == null || ground.speed != 0) _clock += GameClock.DeltaTime;
                int frame = (int)(_clock / frameSeconds) % runFrames.Length;
                picture.Sprite = runFrames[frame];
            }
        }
        if (shadow != null)
        {
            float height = MathF.Max(0, Transform.Position.Y - groundY);
            float s = Math.Clamp(1f - height * 0.25f, 0.35f, 1f);
            shadow.Transform.LocalScale = new Vector2(s, s);
            shadow.Transform.Position = new Vector2(Transform.Position.X, groundY);
        }
    }
}
