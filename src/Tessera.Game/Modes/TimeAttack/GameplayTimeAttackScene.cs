/*
 * Builds the Time Attack scene on the shared board layout and ties a clock to it. Build makes the
 * clock's text and the board controller first, because the clock object holds both. From then on
 * the clock asks the session's game for the time at every fixed step, writes the seconds into the
 * text and opens the revive offer when they run out.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>The Time Attack board: the Classic layout with the clock "TextCountDown" in the top bar.</summary>
public sealed class GameplayTimeAttackScene : ISceneBuilder
{
    private readonly GameSession _session;

    public GameplayTimeAttackScene(GameSession session) => _session = session;

    public string Name => SceneNames.GameplayTimeAttack;

    public void Build(Runtime rt)
    {
        var scene = BoardSceneLayout.Build(rt, _session);
        BoardSceneLayout.ModeTitle(scene, Modes.GameMode.TimeAttack.Title);

        var clockText = ClockPlate(rt, scene.Bar, -165);

        var board = BoardSceneLayout.AddController(rt, scene, new TimeAttackPolicy());
        // Until the session has a game the clock does not tick, and BuiltAt stands in as its last
        // tick.
        rt.Create("TimeAttackClock").AddBehaviour(new TimeAttackClock
        {
            Session = _session,
            Board = board,
            BuiltAt = rt.Clock.Time,
            Label = clockText,
            RevivePanelTemplate = scene.RevivePanelTemplate,
            PanelParent = scene.Canvas,
        });
    }

    /// <summary>The clock's plate in the top bar at <paramref name="x"/>: its icon and "TextCountDown", which is returned.</summary>
    public static SceneObject ClockPlate(Runtime rt, SceneObject bar, float x)
    {
        var plate = rt.Create("ClockPlate", bar);
        plate.LocalPosition = new Vector3(x, 115, 0);
        plate.Size = new Vector2(150, 66);
        plate.Image = new Image { Sprite = null, Color = Rgba.Bytes(0, 0, 0, 70), Roundness = 0.5f };
        var icon = rt.Create("ClockIcon", plate);
        icon.LocalPosition = new Vector3(-44, 0, 0);
        icon.Size = new Vector2(48, 48);
        icon.Image = new Image { Sprite = Sprites.Clock };
        // TimeAttackPolicy finds this object by name to show the refilled clock after a revive, so
        // renaming it would leave the old seconds standing until the next tick.
        var text = rt.Create("TextCountDown", plate);
        text.LocalPosition = new Vector3(22, 0, 0);
        text.Size = new Vector2(90, 50);
        text.Text = new Text { Value = TimeAttackClock.Full, Size = 42, Color = Rgba.Bytes(255, 214, 102) };
        return text;
    }
}
