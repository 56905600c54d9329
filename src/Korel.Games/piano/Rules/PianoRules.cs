namespace Korel.Games.Piano.Rules;

/// <summary>The piano's keys, its song sheets and the pager's bounds, free of the engine.</summary>
public static class PianoRules
{
    /// <summary>The key objects' names, left to right: C D E F G A B of one octave.</summary>
    public static readonly string[] KeyNames = { "11", "12", "13", "14", "15", "16", "17" };
    public static readonly int[] Midi = { 60, 62, 64, 65, 67, 69, 71 };
    public static readonly string[] NoteNames = { "C", "D", "E", "F", "G", "A", "B" };
    public static readonly string[] Solfege = { "do", "re", "mi", "fa", "sol", "la", "si" };

    /// <summary>Index 0 to 6 of a key name, or -1 for a name that is not a key.</summary>
    public static int KeyIndex(string name) => Array.IndexOf(KeyNames, name);

    /// <summary>The black keys' names, left to right: C♯ D♯ F♯ G♯ A♯, "#" and the white key each one raises.</summary>
    public static readonly string[] SharpNames = { "#11", "#12", "#14", "#15", "#16" };
    public static readonly int[] SharpMidi = { 61, 63, 66, 68, 70 };
    public static readonly string[] SharpNoteNames = { "C♯", "D♯", "F♯", "G♯", "A♯" };
    /// <summary>The black keys in numbered notation, as their faces show them.</summary>
    public static readonly string[] SharpNumbers = { "♯1", "♯2", "♯4", "♯5", "♯6" };
    /// <summary>Index (0 = C) of the white key each black key raises; it sits over the gap to that key's right.</summary>
    public static readonly int[] SharpOf = { 0, 1, 3, 4, 5 };

    /// <summary>Index 0 to 4 of a black key's name, or -1 for a name that is not a black key.</summary>
    public static int SharpIndex(string name) => Array.IndexOf(SharpNames, name);

    /// <summary>The sheet shown after a step of <paramref name="step"/> pages: paging stops at both ends.</summary>
    public static int Page(int current, int step, int count)
    {
        if (count <= 0) return 0;
        return Math.Clamp(current + step, 0, count - 1);
    }

    /// <summary>Well-known children's songs in numbered notation; every note is one of the seven keys.</summary>
    public static readonly (string Title, string Notation)[] Songs =
    {
        ("小星星",
            "1 1 5 5 | 6 6 5 - | 4 4 3 3 | 2 2 1 -\n" +
            "5 5 4 4 | 3 3 2 - | 5 5 4 4 | 3 3 2 -\n" +
            "1 1 5 5 | 6 6 5 - | 4 4 3 3 | 2 2 1 -"),
        ("两只老虎",
            "1 2 3 1 | 1 2 3 1 | 3 4 5 - | 3 4 5 -\n" +
            "5 6 5 4 3 1 | 5 6 5 4 3 1\n" +
            "1 5 1 - | 1 5 1 -"),
        ("欢乐颂",
            "3 3 4 5 | 5 4 3 2 | 1 1 2 3 | 3 2 2 -\n" +
            "3 3 4 5 | 5 4 3 2 | 1 1 2 3 | 2 1 1 -\n" +
            "2 2 3 1 | 2 3 4 3 1 | 2 3 4 3 2 | 1 2 5 -\n" +
            "3 3 4 5 | 5 4 3 2 | 1 1 2 3 | 2 1 1 -"),
        ("玛丽有只小羊羔",
            "3 2 1 2 | 3 3 3 - | 2 2 2 - | 3 5 5 -\n" +
            "3 2 1 2 | 3 3 3 1 | 2 2 3 2 | 1 - - -"),
        ("粉刷匠",
            "5 3 5 3 | 5 3 1 - | 2 4 3 2 | 5 - - -\n" +
            "5 3 5 3 | 5 3 1 - | 2 4 3 2 | 1 - - -\n" +
            "2 2 4 4 | 3 1 5 - | 2 4 3 2 | 5 - - -\n" +
            "5 3 5 3 | 5 3 1 - | 2 4 3 2 | 1 - - -"),
    };
}
