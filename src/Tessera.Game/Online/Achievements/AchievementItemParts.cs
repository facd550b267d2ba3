using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>The parts of an achievement item that are written after it is placed; each copy of a template has its own.</summary>
public sealed class AchievementItemParts : Behaviour
{
    /// <summary>The goal's label ("Goal").</summary>
    public required SceneObject Goal { get; init; }
    /// <summary>The fill of the progress bar: its x scale is the share done. None on a friend goal or the log-in item.</summary>
    public SceneObject? Fill { get; init; }
    /// <summary>"350 / 1000" or "GOAL REACHED".</summary>
    public SceneObject? ProgressText { get; init; }
}
