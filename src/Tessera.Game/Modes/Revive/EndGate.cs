using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// At most one end sequence, one revive panel and one end countdown at a time, in every mode. The gate opens
/// when an end sequence starts and closes again when a revive is granted; while it is open, any further game
/// over (a bomb on the drop that also left no fitting piece, the Time Attack clock reaching "0" under a
/// no-fit offer, a no-fit drop under a clock offer) is already being dealt with and starts nothing. A scene
/// load ends the game, and with it the gate. A new end sequence also stops the countdown of the previous offer
/// if it has not yet noticed that offer was taken, so only one countdown ever runs.
/// </summary>
public sealed class EndGate
{
    private SceneObject? _openBy;
    private Routine? _countdown;
    private SceneObject? _panel;

    public static EndGate Of(Runtime rt) => rt.ClassState<EndGate>();

    public bool IsOpen => _openBy is { IsDestroyed: false };

    /// <summary>True when the caller may run its end sequence now; the gate is then open on its behalf.</summary>
    public bool TryOpen(SceneObject board)
    {
        if (IsOpen) return false;
        _openBy = board;
        _countdown?.Stop();
        _countdown = null;
        // The last offer's panel may still be shrinking after its revive; the new one takes its place now.
        if (_panel is { IsDestroyed: false }) _panel.Runtime?.Destroy(_panel);
        _panel = null;
        return true;
    }

    /// <summary>The panel and the end countdown of the open offer.</summary>
    public void Track(SceneObject panel, Routine countdown)
    {
        _panel = panel;
        _countdown = countdown;
    }

    /// <summary>
    /// A revive was granted: play goes on and a later game over may start a new offer. The offer's countdown
    /// stops for good here, whichever way the revive came: after a finished video no flag of the countdown
    /// is left standing, and it would otherwise end the revived game.
    /// </summary>
    public void Close()
    {
        _openBy = null;
        _countdown?.Stop();
        _countdown = null;
    }
}
