using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>Releases a note symbol for each key stroke that pops up and drifts upwards along a wavy path while fading.</summary>
internal sealed class MusicalNote : Singleton<MusicalNote>
{
    public const int Waypoints = 10;
    public const float FlightSeconds = 5f;
    public const float PopSeconds = 0.5f;

    /// <summary>Note templates, each an image.</summary>
    public List<Template> notes = new();
    /// <summary>The container the notes are created in.</summary>
    public SceneObject father = null!;

    /// <summary>One rising note from <paramref name="position"/>'s x at this object's height (canvas units).</summary>
    public SceneObject? CreateAnote(Vector2 position)
    {
        if (notes.Count == 0)
        {
            Log.Error("MusicalNote: no note templates are assigned");
            return null;
        }
        float x = position.X, y0 = Transform.Position.Y;
        var note = SceneObject.Instantiate(notes[GameRandom.Range(0, notes.Count)], father);
        note.Transform.Position = new Vector2(x, y0);
        note.Transform.LocalScale = new Vector2(0.1f);
        note.Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack);

        var path = new Vector2[Waypoints];
        for (int n = 0; n < Waypoints; n++)
            path[n] = new Vector2(GameRandom.Range(x - 130f, x + 130f), y0 + 120f * n + GameRandom.Range(-30, 50));
        note.Transform.PathTo(path, FlightSeconds).SetEase(Ease.Linear);
        if (note.GetComponent<Image>() is { } image)
            image.FadeTo(0f, FlightSeconds).SetEase(Ease.Linear).OnComplete(() => SceneObject.Destroy(note));
        else
            SceneObject.Destroy(note, FlightSeconds);
        return note;
    }
}
