/*
 * Asks the player for a display name and delivers it through a task. Ask opens the dialog and
 * returns the task, Update feeds typed characters into the name, and Confirm and Cancel both end
 * in Finish, which hides the dialog and completes the task. The field _pending is the single sign
 * that the dialog is open: typing, the caret and the overlay properties all depend on it.
 */
using System.Numerics;
using System.Text;
using Korel.Platform;

namespace Korel.Online;

/// <summary>The local platform's login dialog: asks a display name; cancel answers none.</summary>
public sealed class LoginDialog : ServiceOverlayComponent, ITextEntry
{
    public Text? NameText;
    public Text? HintText;
    /// <summary>
    /// Counted in chars and checked as each one is added; lowering it does not shorten a name
    /// already entered.
    /// </summary>
    public int MaxLength = LocalGamePlatform.MaxDisplayNameLength;

    private readonly StringBuilder _name = new();
    private TaskCompletionSource<string?>? _pending;

    public string DisplayName
    {
        get => _name.ToString();
        set
        {
            _name.Clear();
            // Goes through Append so a set name obeys the same rules as a typed one: with
            // MaxLength 3, "ab", a tab and "cd" become "abc". Null gives an empty name.
            foreach (var c in value ?? "") Append(c);
            Refresh();
        }
    }

    public bool IsOpen => _pending != null;

    /// <summary>Opens the dialog; the task answers the typed name, or null when cancelled.</summary>
    public Task<string?> Ask()
    {
        // A second Ask while the dialog is open answers the first caller with null, who would
        // otherwise wait forever.
        _pending?.TrySetResult(null);
        _pending = new TaskCompletionSource<string?>();
        // Starts from the stored user name. It follows the assignment of _pending so that Refresh
        // already counts the dialog as open and can draw the caret.
        DisplayName = DataBaseManager.GetKeyDataString(PlatformLogin.UserNameKey);
        if (HintText != null) HintText.Content = "请输入昵称";
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        return _pending.Task;
    }

    public void Confirm()
    {
        if (_pending == null) return;
        var name = DisplayName.Trim();
        // A name of blanks only is empty after Trim: the hint changes, but the dialog stays open
        // and the task keeps waiting.
        if (name.Length == 0)
        {
            if (HintText != null) HintText.Content = "昵称不能为空";
            return;
        }
        Finish(name);
    }

    public void Cancel()
    {
        if (_pending != null) Finish(null);
    }

    private void Finish(string? answer)
    {
        var pending = _pending!;
        // Cleared before the task completes, because the waiting code may run inside TrySetResult
        // and call Ask again; clearing afterwards would wipe out that new request.
        _pending = null;
        SceneObject.SetActive(false);
        pending.TrySetResult(answer);
    }

    public override void Update()
    {
        if (_pending == null) return;
        foreach (var c in Engine.Current.Input.TypedChars) Append(c);
        if (Input.GetKeyDown(KeyCode.Backspace) && _name.Length > 0) _name.Remove(_name.Length - 1, 1);
        Refresh();
        // Return is handled last, so characters typed in the same frame still belong to the
        // confirmed name.
        if (Input.GetKeyDown(KeyCode.Return)) Confirm();
    }

    public override bool IsShown => _pending != null;
    public bool TakesTyping => _pending != null;
    public override void OnEscape() => Cancel();

    public override void OnDestroy()
    {
        base.OnDestroy();
        // Destroying an open dialog counts as cancelling, so the caller's await ends.
        _pending?.TrySetResult(null);
    }

    private void Append(char c)
    {
        // Drops control characters, so a Return or Backspace that arrives as a typed character
        // does not enter the name. At the limit further characters are ignored.
        if (char.IsControl(c) || _name.Length >= MaxLength) return;
        _name.Append(c);
    }

    private void Refresh()
    {
        if (NameText == null) return;
        // A blinking caret while the dialog waits for typing.
        bool caret = _pending != null && (int)(GameClock.RealTime * 2) % 2 == 0;
        // The caret changes every half second: at 0.3 s the doubled time truncates to 0 and it
        // shows, at 0.7 s to 1 and it is gone. It is only drawn, never part of _name.
        NameText.Content = _name + (caret ? "|" : "");
    }

    public static LoginDialog Build(SceneObject canvasRoot)
    {
        var root = ServiceCard.Dimmed(canvasRoot, "LoginDialog", new Vector2(0, 200), new Vector2(860, 620), out var card);
        Ui.Text(card, "Title", "登录游戏账号", 60, Palette.Text).Placed(Anchors.Top, new Vector2(0, -85), new Vector2(700, 90));
        var hint = Ui.Text(card, "Hint", "请输入昵称", 36, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -170), new Vector2(700, 60));
        var field = Ui.Image(card, "Field", Art.RoundedPanel(Color.White, 24, Palette.Outline, 3), Palette.Background, Anchors.Center, new Vector2(0, 10), new Vector2(700, 120));
        var nameText = Ui.Text(field.SceneObject, "Name", "", 48, Palette.Text).Filled(30, 0, 30, 0);
        // Keeps a long name on one line, leaving BestFit to make it fit the field.
        nameText.Wrap = false;
        nameText.BestFit = true;
        // Both buttons capture this variable before the component exists; it is set further down,
        // before anyone can press them.
        LoginDialog? dialog = null;
        var ok = Ui.Button(card, "Confirm", Art.RoundedPanel(Color.White, 30), Palette.Primary, "确定", () => dialog?.Confirm(), 44)
            .Placed(Anchors.Bottom, new Vector2(170, 100), new Vector2(280, 110));
        var cancel = Ui.Button(card, "Cancel", Art.RoundedPanel(Color.White, 30), Palette.TextMuted, "取消", () => dialog?.Cancel(), 44)
            .Placed(Anchors.Bottom, new Vector2(-170, 100), new Vector2(280, 110));
        dialog = root.AddComponent<LoginDialog>(d =>
        {
            d.NameText = nameText;
            d.HintText = hint;
        });
        root.SetActive(false);
        return dialog;
    }
}
