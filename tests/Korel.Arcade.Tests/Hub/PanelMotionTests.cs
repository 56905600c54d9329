/*
 * Drives the hub's panel animator and the RandomUIMovement component through an ArcadeHost,
 * stepping time by hand and reading transforms between steps. The first test follows the settings
 * panel through open, close, reopening in mid-fold and null arguments. The other two follow
 * drifting widgets, one with chosen limits and one from the hub's own decorations. Each test
 * builds its own host, so no state passes between them.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class PanelMotionTests
{
    [Fact]
    public void OpenUnfoldsInAQuarterSecondAndCloseHidesAfterTheFold()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var animator = app.Hub.GetComponent<UIAnimatorManager>()!;
        var panel = app.HubWidget(HubScene.SettingsPanelName);

        animator.Open(panel);
        Assert.True(panel.ActiveSelf);
        // Open acts before any step: the panel is already active, flat in Y and full width in X,
        // so only Y unfolds.
        Assert.Equal(new Vector2(1, 0), panel.Transform.LocalScale);
        app.StepSeconds(0.12f);
        Assert.InRange(panel.Transform.LocalScale.Y, 0.01f, 0.99f);
        app.StepSeconds(0.15f);
        Assert.Equal(1f, panel.Transform.LocalScale.Y);

        animator.Close(panel);
        app.StepSeconds(0.1f);
        Assert.True(panel.ActiveSelf);
        // 0.1 + 0.07 makes 0.17 s since Close. The panel must stay active while it folds and be
        // hidden by then.
        app.StepSeconds(0.07f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, panel.Transform.LocalScale.Y);

        // Opened again while folding: the fold's end must not hide it.
        animator.Open(panel);
        app.StepSeconds(0.3f);
        animator.Close(panel);
        // Two frames leave the fold unfinished. The 0.5 s wait after reopening outlasts it, so a
        // leftover hide would show up in the asserts.
        app.Step(2);
        animator.Open(panel);
        app.StepSeconds(0.5f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, panel.Transform.LocalScale.Y);

        animator.Open(null);
        animator.Close(null);
        // Comparing the whole error list also proves that the opening and closing above logged no
        // error.
        Assert.Equal(new[] { "Target UI is null. Cannot open.", "Target UI is null. Cannot close." }, app.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void DriftStaysInItsRectangleAndEqualEdgesMoveOnlyVertically()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var widget = SceneObject.CreateUi("Drifter", app.Hub.Panel);
        var move = widget.AddComponent<RandomUIMovement>(m =>
        {
            m.moveDuration = 0.5f;
            // Equal edges leave a single possible X, so the widget ends up on 40 and only Y keeps
            // changing.
            m.minX = m.maxX = 40;
            m.minY = -20;
            m.maxY = 60;
        });
        var ys = new HashSet<float>();
        for (int i = 0; i < 150; i++)
        {
            app.Step();
            var p = widget.UiRect.AnchoredPosition;
            // The first leg still travels from the starting X towards 40. At 60 frames a second
            // its 0.5 s take 30 frames, so checking begins after 40.
            if (i > 40) Assert.Equal(40f, p.X, 3);
            Assert.InRange(p.Y, -20.001f, 60.001f);
            ys.Add(move.currentTargetPosition.Y);
        }
        Assert.True(ys.Count >= 4, "a new leg starts after each one ends");

        move.StopMovement();
        var stopped = widget.UiRect.AnchoredPosition;
        app.StepSeconds(1);
        Assert.Equal(stopped, widget.UiRect.AnchoredPosition);

        move.RestartMovement();
        var target = move.currentTargetPosition;
        // Half of the 0.5 s moveDuration set above.
        app.StepSeconds(0.25f);
        // Linear: halfway in time is halfway in space (give or take the frame the leg starts on).
        var halfway = Vector2.Lerp(stopped, target, 0.5f);
        Assert.True(Vector2.Distance(halfway, widget.UiRect.AnchoredPosition) < 0.1f * Vector2.Distance(stopped, target) + 0.5f);
    }

    [Fact]
    public void HubDecorationsDrift()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var blob = app.HubWidget("Decorations/Blob0");
        var start = blob.UiRect.AnchoredPosition;
        app.StepSeconds(1);
        Assert.NotEqual(start, blob.UiRect.AnchoredPosition);
    }
}
