/*
 * Runs the game as a cycle of turns. SpawnNewAnimal hangs a kinematic animal and gives the player
 * control; DropAnimal takes control away, makes the body dynamic, scores, and schedules FollowUp,
 * which raises the spawn point and camera and spawns the next animal. The turn's state lives in
 * currentAnimal, currentRb and canControl, while placedAnimals holds what was dropped.
 * OnAnimalFell ends the game, and RestartGame clears the tower and begins a new round in the same
 * scene.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>
/// The animal-stacking game: a random animal hangs at the spawn point, the player slides and turns it, then drops
/// it onto the tower. Every drop scores; resting animals freeze; the spawn point and camera climb with the tower;
/// an animal touching the death zone ends the game.
/// </summary>
internal sealed class AnimalStackGame : GameController<AnimalStackGame>
{
    public const string SceneName = "Game11_AnimalStack";
    public const string AnimalTag = "StackAnimal";

    public Template[] animalTemplates = Array.Empty<Template>();
    /// <summary>
    /// Start reads the spawn point, platform and camera without a null check, so they must be
    /// assigned before it runs. The nullable UI and sound fields may stay empty, and their steps
    /// are then skipped.
    /// </summary>
    public SceneObject spawnPoint = null!;
    public SceneObject platform = null!;
    public SceneObject animals = null!;
    public float moveSpeed = AnimalStackRules.MoveSpeed;
    public float rotationAngle = AnimalStackRules.RotationAngle;
    public Camera mainCamera = null!;
    public Button? dropButton;
    public Button? rotateButton;
    public Text? scoreText;
    public SceneObject? gameOverPanel;
    public Text? finalScoreText;
    public Button? restartButton;
    public float spawnPointOffset = AnimalStackRules.SpawnPointOffset;
    public float cameraOffset = AnimalStackRules.CameraOffset;
    public float cameraMoveTime = AnimalStackRules.CameraMoveTime;
    public Ease cameraEase = Ease.OutQuad;
    public float maxHorizontalRange = AnimalStackRules.MaxHorizontalRange;
    /// <summary>clip01: drop; clip02: landing thud.</summary>
    public AudioClipManager? audioClipManager;
    public Image? imgUITip;
    public SceneObject? currentAnimal;
    public Body2D? currentRb;
    /// <summary>
    /// True only from a spawn until the drop or the end of the game. After a drop currentAnimal
    /// still points to the dropped animal until the follow-up, so its existence alone does not mean
    /// that it can be moved.
    /// </summary>
    public bool canControl;
    public int score;
    /// <summary>
    /// Filled at the drop, not at the landing, so it can hold an animal that is still falling.
    /// </summary>
    public List<SceneObject> placedAnimals = new();
    public bool isGameOver;
    public float initialCameraY;
    public float initialSpawnY;

    // Counts restarts, so a follow-up can tell that the game of its drop is gone.
    private int _round;
    /// <summary>
    /// Holds from a press on a control until the release, so sliding off a button does not begin to
    /// steer the animal.
    /// </summary>
    private bool _pressOnUi;

    public override void Start()
    {
        // Both heights are read before a drop can raise them; RestartGame returns to these values.
        initialCameraY = mainCamera.Transform.Position.Y;
        initialSpawnY = spawnPoint.Transform.Position.Y;
        LastTowerTop = platform.Transform.Position.Y;
        gameOverPanel?.SetActive(false);
        dropButton?.OnClick.AddListener(DropAnimal);
        rotateButton?.OnClick.AddListener(RotateAnimal);
        restartButton?.OnClick.AddListener(RestartGame);
        SpawnNewAnimal();
        UpdateUI();
        // The panel must be active before MoveTip, which does nothing while the hint is hidden.
        imgUITip?.SceneObject.Parent?.SetActive(true);
        MoveTip();
    }

    public override void Update()
    {
        // A press that lands on a control belongs to the control, not to the steering.
        if (Input.GetMouseButtonDown(0)) _pressOnUi = UiEvents.IsPointerOverUi;
        if (!isGameOver && canControl && SceneObject.Exists(currentAnimal)) Steer();
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W)) RotateAnimal();
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.DownArrow)) DropAnimal();
        if (Input.GetMouseButtonUp(0)) _pressOnUi = false;
    }

    private void Steer()
    {
        // Touch and mouse exclude each other, but the keyboard axis is added to either. A touch
        // delta is already a distance, so it is not multiplied by the frame time: 40 pixels at a
        // canvas scale of 2 give 20 times TouchUnitsPerPixel.
        float dt = GameClock.DeltaTime;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            // Pixels of the phone-sized canvas, so a drag feels the same in any window size.
            if (touch.Phase == TouchPhase.Moved && !_pressOnUi)
                MoveAnimal(touch.DeltaPosition.X / Screen.CanvasScale * AnimalStackRules.TouchUnitsPerPixel);
        }
        else if (Input.GetMouseButton(0) && !_pressOnUi)
        {
            MoveAnimal(Input.GetAxis("Mouse X") * dt * moveSpeed);
        }
        float axis = Input.GetAxis("Horizontal");
        if (axis != 0) MoveAnimal(axis * dt * moveSpeed);
    }

    // The waiting animal ---------------------------------------------------------------------------

    private void SpawnNewAnimal()
    {
        if (animalTemplates.Length == 0)
        {
            Log.Error("AnimalStackGame has no animal templates; nothing to spawn");
            return;
        }
        // Each spawn draws afresh, so the same animal can come twice in a row.
        var template = animalTemplates[GameRandom.Range(0, animalTemplates.Length)];
        var obj = SceneObject.Instantiate(template, animals, spawnPoint.Transform.Position);
        obj.Transform.Rotation = 0;
        var rb = obj.GetComponent<Body2D>() ?? obj.AddComponent<Body2D>();
        // Kinematic keeps the animal hanging against gravity until DropAnimal makes it dynamic.
        // EndGame also reads this type to recognise an animal that was not dropped.
        rb.BodyType = BodyType.Kinematic;
        rb.GravityScale = 1;
        currentAnimal = obj;
        currentRb = rb;
        canControl = true;
        obj.GetComponent<AnimalFigure>()?.PopIn();
    }

    public void MoveAnimal(float deltaX)
    {
        // Does not ask canControl itself, so a caller must, as Update does before Steer; otherwise
        // a dropped animal could still be pushed sideways.
        if (!SceneObject.Exists(currentAnimal)) return;
        var t = currentAnimal!.Transform;
        t.Position = new Vector2(AnimalStackRules.SteerX(t.Position.X, deltaX, maxHorizontalRange), t.Position.Y);
        StopMoveTip();
    }

    public void RotateAnimal()
    {
        // The button and the keys call this at any time, so the check for a waiting animal has to
        // be here.
        if (!SceneObject.Exists(currentAnimal) || !canControl) return;
        VibrateManager.ShortVibrate();
        currentAnimal!.Transform.Rotation += rotationAngle;
    }

    public void DropAnimal()
    {
        if (!SceneObject.Exists(currentAnimal) || !canControl) return;
        if (audioClipManager?.clip01 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
        // Closed at once, so a second press before the follow-up returns at the guard above and
        // scores nothing.
        canControl = false;
        var dropped = currentAnimal!;
        if (currentRb != null) currentRb.BodyType = BodyType.Dynamic;
        dropped.GetComponent<AnimalFigure>()?.Dropped(audioClipManager?.clip02);
        placedAnimals.Add(dropped);
        score += AnimalStackRules.DropPoints;
        UpdateUI();
        // Copied to a local because the lambda would otherwise read the field when it runs, and
        // the comparison in FollowUp would always match.
        int round = _round;
        Invoke(() => FollowUp(round), AnimalStackRules.FollowUpDelay);
    }

    // A game that ended or restarted since the drop must not get a second, uncontrollable animal.
    private void FollowUp(int round)
    {
        // Both tests are needed: a restart clears isGameOver, so only the number gives the old
        // drop away. A drop in round 0 followed by a restart arrives with 0 against 1 and stops.
        if (round != _round || isGameOver) return;
        CheckAndSpawnNext();
    }

    public void CheckAndSpawnNext()
    {
        // currentAnimal is still the dropped one here. This has to come before SpawnNewAnimal,
        // which replaces the reference.
        if (SceneObject.Exists(currentAnimal) && currentAnimal!.GetComponent<Animal>() == null) currentAnimal.AddComponent<Animal>();
        // Raised first, because the new animal takes its position from the spawn point.
        UpdateSpawnPointAndCamera();
        SpawnNewAnimal();
    }

    // The tower and the camera ----------------------------------------------------------------------

    /// <summary>The highest point of the platform and of every placed animal that still exists.</summary>
    public float TowerTop()
    {
        // An animal may have several shapes, and the upper bound of each counts. With nothing
        // placed the sequence is empty and only the platform's height is passed on.
        var tops = placedAnimals.Where(SceneObject.Exists).SelectMany(a => a.GetComponents<Shape2D>()).Select(s => s.Bounds.YMax);
        return AnimalStackRules.TowerTop(platform.Transform.Position.Y, tops);
    }

    /// <summary>The tower top as last measured (for the drop guide).</summary>
    public float LastTowerTop { get; private set; }

    public void UpdateSpawnPointAndCamera()
    {
        float top = TowerTop();
        // Stored before the early return, so the measured height stays current even when the spawn
        // point does not move.
        LastTowerTop = top;
        var spawn = spawnPoint.Transform;
        // No value means that the spawn point stays, and the camera stays with it.
        if (AnimalStackRules.RaisedSpawn(spawn.Position.Y, top, spawnPointOffset) is not { } y) return;
        spawn.Position = new Vector2(spawn.Position.X, y);
        // The camera's target is built from the tower top: a top of 3 with offsets of 4 and -2
        // gives 5.
        MoveCamera(top + spawnPointOffset + cameraOffset);
    }

    private void MoveCamera(float y)
    {
        // A climb may still be running from the last drop or before a restart; two tweens would
        // pull the same camera to different heights.
        Tweens.Kill(mainCamera.Transform);
        mainCamera.Transform.MoveYTo(y, cameraMoveTime).SetEase(cameraEase);
    }

    // End and restart -----------------------------------------------------------------------------------

    /// <summary>An animal fell: the game ends, once.</summary>
    public void OnAnimalFell()
    {
        // Animals still tumbling after the end would otherwise show the panel and submit the score again.
        if (isGameOver) return;
        isGameOver = true;
        EndGame();
    }

    private void EndGame()
    {
        isGameOver = true;
        canControl = false;
        // Only a hanging animal is removed. One already dropped stays in view with the tower, and
        // the list check protects it whatever its body type is by then.
        if (SceneObject.Exists(currentAnimal) && currentRb is { BodyType: BodyType.Kinematic } && !placedAnimals.Contains(currentAnimal!))
        {
            SceneObject.Destroy(currentAnimal);
            currentAnimal = null;
            currentRb = null;
        }
        gameOverPanel?.SetActive(true);
        if (finalScoreText != null) finalScoreText.Content = AnimalStackRules.FinalScoreText(score);
        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_AnimalStack, score);
        ReportGameEnd(score);
    }

    public void RestartGame()
    {
        foreach (var animal in placedAnimals)
            if (SceneObject.Exists(animal)) SceneObject.Destroy(animal);
        placedAnimals.Clear();
        // The waiting animal is not in placedAnimals, so the loop above does not reach it.
        if (SceneObject.Exists(currentAnimal)) SceneObject.Destroy(currentAnimal);
        currentAnimal = null;
        currentRb = null;
        score = 0;
        isGameOver = false;
        // Makes follow-ups still pending from the old game fail their round check; otherwise one
        // could spawn a second animal beside the new one.
        _round++;
        MoveCamera(initialCameraY);
        var spawn = spawnPoint.Transform;
        // Must come before SpawnNewAnimal, or the first animal would hang at the old tower's
        // height.
        spawn.Position = new Vector2(spawn.Position.X, initialSpawnY);
        LastTowerTop = platform.Transform.Position.Y;
        gameOverPanel?.SetActive(false);
        SpawnNewAnimal();
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (scoreText == null) return;
        scoreText.Content = AnimalStackRules.ScoreText(score);
        if (score > 0)
        {
            // Completing the earlier punch first lets the text return to its full scale, so quick
            // drops do not build on a half-finished one. A score of zero, at the start or after a
            // restart, does not punch.
            Tweens.Kill(scoreText.UiRect, complete: true);
            scoreText.UiRect.PunchScale(new Vector2(0.18f), 0.3f, 6);
        }
    }

    // The hint ---------------------------------------------------------------------------------------------

    private void MoveTip()
    {
        if (imgUITip == null || !imgUITip.SceneObject.ActiveInHierarchy) return;
        // Loops without end, so it runs until StopMoveTip kills it.
        imgUITip.UiRect.AnchorMoveXTo(200, 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopMoveTip()
    {
        if (imgUITip == null) return;
        var panel = imgUITip.SceneObject.Parent ?? imgUITip.SceneObject;
        // MoveAnimal calls this on every move; after the first one the panel is hidden and the
        // call ends here. RestartGame does not show the hint again.
        if (!panel.ActiveSelf) return;
        Tweens.Kill(imgUITip.UiRect);
        panel.SetActive(false);
    }

    // Buttons ----------------------------------------------------------------------------------------------

    public void OpenRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_AnimalStack, false);
}
