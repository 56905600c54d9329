using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>The toy piano: one audio channel per key, played by name; the keyboard plays the keys too.</summary>
internal sealed class Piano : GameController<Piano>
{
    public const string SceneName = "Game5_Piano";

    public AudioChannel? audioSource1;
    public AudioChannel? audioSource2;
    public AudioChannel? audioSource3;
    public AudioChannel? audioSource4;
    public AudioChannel? audioSource5;
    public AudioChannel? audioSource6;
    public AudioChannel? audioSource7;
    /// <summary>One channel per black key, in the order of <see cref="PianoRules.SharpNames"/>.</summary>
    public AudioChannel?[] sharpSources = [];
    /// <summary>The white key widgets left to right, for the computer keyboard.</summary>
    public Pianokey[] keys = [];
    /// <summary>The black key widgets left to right, for the computer keyboard.</summary>
    public Pianokey[] sharpKeys = [];

    // 1 to 7 along the number row, and the home row under the left hand's reach; the black keys on the row above
    // it, where a piano's black keys stand among its white ones (W E over A S D, T Y U over F G H J).
    private static readonly KeyCode[] NumberKeys =
        { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7 };
    private static readonly KeyCode[] LetterKeys =
        { KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.G, KeyCode.H, KeyCode.J };
    private static readonly KeyCode[] SharpLetterKeys = { KeyCode.W, KeyCode.E, KeyCode.T, KeyCode.Y, KeyCode.U };

    public override void Update()
    {
        for (int i = 0; i < keys.Length && i < NumberKeys.Length; i++)
            if (Input.GetKeyDown(NumberKeys[i]) || Input.GetKeyDown(LetterKeys[i])) keys[i].ClickThisKey();
        for (int i = 0; i < sharpKeys.Length && i < SharpLetterKeys.Length; i++)
            if (Input.GetKeyDown(SharpLetterKeys[i])) sharpKeys[i].ClickThisKey();
    }

    /// <summary>Starts the key's note from the beginning; a name that is no key plays nothing.</summary>
    public void PlayKey(string key)
    {
        var source = PianoRules.KeyIndex(key) switch
        {
            0 => audioSource1,
            1 => audioSource2,
            2 => audioSource3,
            3 => audioSource4,
            4 => audioSource5,
            5 => audioSource6,
            6 => audioSource7,
            _ => SharpSource(PianoRules.SharpIndex(key)),
        };
        source?.Play();
    }

    private AudioChannel? SharpSource(int index) => index >= 0 && index < sharpSources.Length ? sharpSources[index] : null;
}
