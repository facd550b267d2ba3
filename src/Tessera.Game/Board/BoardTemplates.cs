using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The object templates a board scene registers: one per piece kind, the score pop-up and the revive panel.
/// Every board mode builds its scene from these.
/// </summary>
public static class BoardTemplates
{
    /// <summary>Piece square pitch in the piece's own units: at the held scale 13.5 a square covers a board cell.</summary>
    public const float SquarePitch = BoardCells.Pitch / Tray.HeldScale;

    /// <summary>
    /// The probe is a point: resting on two cells at a border would let the second cell replace the first
    /// one's preview list, and the first cell's painted squares would then never be returned to the empty look.
    /// </summary>
    public const float ProbeSize = 0f;

    /// <summary>
    /// A piece drawing: one square per footprint cell, centred on the piece's position (the footprint's
    /// bounding box is centred), with the anchor probe on the piece object itself at the anchor square, so the
    /// cell it touches hears the piece's own name.
    /// </summary>
    public static SceneObject Piece(PieceKind kind)
    {
        var fp = kind.Footprint;
        int minR = fp.Min(o => o.Rows), maxR = fp.Max(o => o.Rows);
        int minC = fp.Min(o => o.Columns), maxC = fp.Max(o => o.Columns);
        float cr = (minR + maxR) / 2f, cc = (minC + maxC) / 2f;

        var piece = new SceneObject(kind.Name)
        {
            Size = new Vector2((maxC - minC + 1) * SquarePitch, (maxR - minR + 1) * SquarePitch),
            LocalScale = new Vector3(Tray.TrayScale, Tray.TrayScale, 1),
            Collider = new Collider
            {
                IsProbe = true,
                Offset = new Vector2(-cc * SquarePitch, -cr * SquarePitch),
                Size = new Vector2(ProbeSize, ProbeSize),
            },
        };
        for (int i = 0; i < fp.Count; i++)
        {
            var square = new SceneObject("Square" + i)
            {
                LocalPosition = new Vector3((fp[i].Columns - cc) * SquarePitch, (fp[i].Rows - cr) * SquarePitch, 0),
                Size = new Vector2(SquarePitch, SquarePitch),
                Image = new Image { Sprite = Sprites.Element(kind.Colour) },
            };
            piece.AddChild(square);
        }
        return piece;
    }

    /// <summary>Registers the 27 piece templates under their kind names.</summary>
    public static void RegisterPieces(Runtime rt)
    {
        foreach (var kind in PieceCatalog.All) rt.RegisterTemplate(Piece(kind));
    }

    public static SceneObject[] Templates(Runtime rt, IEnumerable<string> names) =>
        names.Select(n => rt.Template(n) ?? throw new InvalidOperationException($"no piece template \"{n}\"")).ToArray();

    /// <summary>The score pop-up: a text that rises from above the board's middle and fades.</summary>
    public static SceneObject ScorePopupTemplate()
    {
        var block = new SceneObject("TextBlock")
        {
            LocalPosition = new Vector3(360, 660, 0),
            Size = new Vector2(240, 80),
            Text = new Text { Value = "", Size = 64, Color = Rgba.Bytes(255, 226, 120) },
        };
        var sb = block.AddBehaviour(new ScorePopup());
        sb.Popup = block;
        return block;
    }

    /// <summary>
    /// The revive panel: a dimmed screen with a card offering to continue for "RiviveDiamond" diamonds while
    /// "Countdown" runs down. Its buttons are added by the revive feature; "ButtonsRow" is where they go.
    /// </summary>
    public static SceneObject RevivePanelTemplate()
    {
        var panel = new SceneObject("Rivivepanel")
        {
            LocalPosition = new Vector3(360, 640, 0),
            Size = new Vector2(720, 1280),
            Image = new Image { Sprite = Sprites.Dim, Color = new Rgba(0, 0, 0, 0.6f) },
        };
        var card = panel.AddChild(new SceneObject("RiviveCard")
        {
            // Tall enough to hold the decline button under the two revive buttons.
            Size = new Vector2(560, 720),
            Image = new Image { Sprite = Sprites.Panel },
        });
        card.AddChild(new SceneObject("RiviveTitle")
        {
            LocalPosition = new Vector3(0, 290, 0),
            Size = new Vector2(500, 70),
            Text = new Text { Value = "CONTINUE?", Size = 58, Color = Rgba.Bytes(255, 206, 84) },
        });
        var ring = card.AddChild(new SceneObject("CountdownRing")
        {
            LocalPosition = new Vector3(0, 125, 0),
            Size = new Vector2(200, 200),
            Image = new Image { Sprite = null, Color = Rgba.Bytes(255, 255, 255, 40), Roundness = 1f },
        });
        ring.AddChild(new SceneObject("Countdown")
        {
            Size = new Vector2(180, 160),
            // The first digit shows from the panel's first frame; the countdown itself starts one second later.
            Text = new Text { Value = "5", Size = 130, Color = Rgba.Bytes(255, 226, 120) },
        });
        var price = card.AddChild(new SceneObject("RivivePrice")
        {
            LocalPosition = new Vector3(0, -40, 0),
            Size = new Vector2(300, 80),
        });
        price.AddChild(new SceneObject("RiviveDiamondIcon")
        {
            LocalPosition = new Vector3(-30, 0, 0),
            Size = new Vector2(60, 60),
            Image = new Image { Sprite = Sprites.DiamondIcon },
        });
        price.AddChild(new SceneObject("RiviveDiamond")
        {
            LocalPosition = new Vector3(12, 0, 0),
            Size = new Vector2(120, 70),
            Text = new Text { Value = "5", Size = 56, Align = TextAlign.Left },
        });
        card.AddChild(new SceneObject("ButtonsRow")
        {
            LocalPosition = new Vector3(0, -160, 0),
            Size = new Vector2(500, 110),
        });
        return panel;
    }
}
