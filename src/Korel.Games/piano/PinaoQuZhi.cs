using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>The song-sheet pager: one sheet shown at a time, paged left and right without wrapping.</summary>
internal sealed class PinaoQuZhi : Component
{
    public Text[] songText = [];
    public int currentSongIndex;
    /// <summary>Shows "2 / 5" under the sheet.</summary>
    public Text? pageText;
    public Button? leftButton;
    public Button? rightButton;

    public override void Start() => ShowSongText(0);

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) OnLeftButtonClick();
        if (Input.GetKeyDown(KeyCode.RightArrow)) OnRightButtonClick();
    }

    public void ShowSongText(int index)
    {
        for (int i = 0; i < songText.Length; i++) songText[i].SceneObject.SetActive(i == index);
        if (pageText != null) pageText.Content = $"{currentSongIndex + 1} / {songText.Length}";
        // The arrows dim at the ends, where they do nothing.
        if (leftButton != null) leftButton.Interactable = currentSongIndex > 0;
        if (rightButton != null) rightButton.Interactable = currentSongIndex < songText.Length - 1;
    }

    public void OnLeftButtonClick()
    {
        if (currentSongIndex <= 0) return;
        currentSongIndex = PianoRules.Page(currentSongIndex, -1, songText.Length);
        ShowSongText(currentSongIndex);
    }

    public void OnRightButtonClick()
    {
        if (currentSongIndex >= songText.Length - 1) return;
        currentSongIndex = PianoRules.Page(currentSongIndex, 1, songText.Length);
        ShowSongText(currentSongIndex);
    }
}
