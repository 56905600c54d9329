/*
 * Fills the minerals container with randomly placed pieces in the amounts the current level asks
 * for. SpawnAllMinerals empties the container, then places one kind after another; each candidate
 * spot is tested against the pieces already there, including those just placed. The level
 * manager's currentLevelData must therefore be set before a spawn, whether it comes from Start or
 * from a later call.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>Lays out each level's field: random, mostly non-overlapping spots with random rotations.</summary>
internal sealed class MineralSpawner : Singleton<MineralSpawner>
{
    public const string ContainerName = "Minerals";

    public List<Template>? goldTemplates;
    public List<Template>? stoneTemplates;
    public List<Template>? poopTemplates;
    public List<Template>? diamondTemplates;
    public float spawnMinX = -8f;
    public float spawnMaxX = 8f;
    public float spawnMinY = -6f;
    public float spawnMaxY = -3f;
    public float minDistance = 0.8f;
    public SceneObject? mineralsContainer;
    public bool createMinerals;

    private readonly List<Vector2> _taken = new();

    public override void Start()
    {
        // An assigned container wins; otherwise the first root object with the matching name is
        // used, and the field may stay null.
        mineralsContainer ??= Scene.RootObjects.FirstOrDefault(o => o.Name == ContainerName);
        if (createMinerals) SpawnAllMinerals();
    }

    /// <summary>Replaces the field with the current level's.</summary>
    public void SpawnAllMinerals()
    {
        ClearMinerals();
        var config = GoldMinerLevelManager.Instance.currentLevelData;
        SpawnRandomMinerals(goldTemplates, config.goldCount);
        SpawnRandomMinerals(stoneTemplates, config.stoneCount);
        SpawnRandomMinerals(poopTemplates, config.poopCount);
        SpawnRandomMinerals(diamondTemplates, config.diamondCount);
    }

    public void RegenerateMinerals() => SpawnAllMinerals();

    private void ClearMinerals()
    {
        if (mineralsContainer == null) return;
        var children = mineralsContainer.Children;
        // Walks backwards because detaching a child can shorten the list, which would make a
        // forward loop skip pieces.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            // Removal lands at the end of the frame; taken out of the container now, the old field
            // no longer crowds the new layout's distance test.
            child.SetParent(null, worldPositionStays: true);
            SceneObject.Destroy(child);
        }
    }

    private void SpawnRandomMinerals(List<Template>? templates, int count)
    {
        if (templates == null || templates.Count == 0)
        {
            Log.Warning("预制体列表为空，跳过生成");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var template = GetRandomTemplate(templates);
            // A null template entry uses up its turn, so the level gets one piece fewer.
            if (template == null) continue;
            // Draws at most 21 spots, the first plus 20 redraws. The last is kept even if it
            // overlaps, so a crowded field still gets its full count and the loop always ends.
            var spot = FieldLayout.DrawSpot(GetRandomPosition, IsPositionOverlapping);
            var piece = SceneObject.Instantiate(template, mineralsContainer, spot);
            piece.Transform.Rotation = GameRandom.Range(0f, 360f);
        }
    }

    private static Template? GetRandomTemplate(List<Template>? templates) =>
        templates == null || templates.Count == 0 ? null : templates[GameRandom.Range(0, templates.Count)];

    private Vector2 GetRandomPosition() => new(GameRandom.Range(spawnMinX, spawnMaxX), GameRandom.Range(spawnMinY, spawnMaxY));

    private bool IsPositionOverlapping(Vector2 position)
    {
        // With no container there is nothing to compare against, so the first spot drawn is
        // accepted.
        if (mineralsContainer == null) return false;
        _taken.Clear();
        // Positions are gathered afresh for every test, so a piece placed a moment ago already
        // counts.
        foreach (var child in mineralsContainer.Children)
            if (!child.IsDestroyed) _taken.Add(child.Transform.Position);
        // At a minDistance of 0.8 the squared distance is compared with 0.64; a spot exactly 0.8
        // away is meant to pass.
        return FieldLayout.IsOverlapping(position, _taken, minDistance);
    }
}
