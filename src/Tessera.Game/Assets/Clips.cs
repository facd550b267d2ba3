/*
 * Creates one shared AudioClip per sound when the type is initialised, so users such as BoardRules
 * hold the same instances that the list at the end hands out.
 */
using Tessera.Platform;

namespace Tessera.Game.Assets;

/// <summary>Every sound the game plays, by its stable name; the desktop synthesises them at start-up.</summary>
public static class Clips
{
    public static readonly AudioClip Move = new("move");
    public static readonly AudioClip RefusedMove = new("refused");
    public static readonly AudioClip Clear = new("clear");
    public static readonly AudioClip GameOver = new("gameover");
    public static readonly AudioClip CountdownTick = new("tick");
    public static readonly AudioClip Reward = new("reward");
    public static readonly AudioClip Score = new("score");
    public static readonly AudioClip Toggle = new("toggle");
    public static readonly AudioClip Music = new("music");

    /// <summary>
    /// Written out by hand: a clip added above is missing from the enumeration until it is also
    /// named here. Each read builds a new array around the same clip instances.
    /// </summary>
    public static IEnumerable<AudioClip> All => new[] { Move, RefusedMove, Clear, GameOver, CountdownTick, Reward, Score, Toggle, Music };
}
