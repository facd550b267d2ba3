using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>Small builders for panels and menus: plates, labels, buttons and a click-catching backdrop.</summary>
public static class Ui
{
    public static readonly Rgba Ink = Rgba.Bytes(240, 244, 250);
    public static readonly Rgba SoftInk = Rgba.Bytes(196, 206, 228);
    public static readonly Rgba Gold = Rgba.Bytes(255, 206, 84);
    public static readonly Rgba Shade = new(0.02f, 0.03f, 0.06f, 0.72f);
    public static readonly Rgba Night = Rgba.Bytes(18, 22, 44);

    public static SceneObject Node(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(at, 0), Size = size };
        parent.AddChild(o);
        return o;
    }

    public static SceneObject Plate(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite? sprite, Rgba? color = null)
    {
        var o = Node(parent, name, at, size);
        o.Image = new Image { Sprite = sprite, Color = color ?? Rgba.White };
        return o;
    }

    public static SceneObject Label(SceneObject parent, string name, Vector2 at, string text, float size,
        Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Node(parent, name, at, new Vector2(size * text.Length * 0.6f + 10, size * 1.2f));
        o.Text = new Text { Value = text, Size = size, Color = color ?? Ink, Align = align };
        return o;
    }

    /// <summary>A button plate with an optional caption and icon, centred together; the caller binds its handler.</summary>
    public static SceneObject Button(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite plate,
        string? caption = null, Sprite? icon = null) => CentredButton(parent, name, at, size, plate, caption, icon).Plate;

    /// <summary>A button with its caption centred, for a caller that goes on writing the caption.</summary>
    public static ButtonWithCaption CaptionedButton(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite plate,
        string caption, Sprite? icon = null)
    {
        var (o, text) = CentredButton(parent, name, at, size, plate, caption, icon);
        return new ButtonWithCaption(o, text!);
    }

    private static (SceneObject Plate, SceneObject? Caption) CentredButton(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite plate,
        string? caption, Sprite? icon)
    {
        var o = Plate(parent, name, at, size, plate);
        o.Button = new Button();
        float font = size.Y * (icon == null ? 0.42f : 0.38f);
        float iconSide = icon == null ? 0 : MathF.Min(size.X, size.Y) * (caption == null ? 0.7f : 0.56f);
        float textWidth = caption == null ? 0 : font * 0.62f * caption.Length;
        float gap = icon != null && caption != null ? size.Y * 0.12f : 0;
        float x = -(iconSide + gap + textWidth) / 2;
        if (icon != null) Plate(o, name + "Icon", new Vector2(x + iconSide / 2, 0), new Vector2(iconSide), icon);
        var text = caption == null ? null : Label(o, name + "Text", new Vector2(x + iconSide + gap + textWidth / 2, 0), caption, font);
        return (o, text);
    }

    /// <summary>A wide button with its icon at the left end and the caption beside it; the caller binds its handler.</summary>
    public static SceneObject IconRowButton(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite plate,
        string? caption = null, Sprite? icon = null, float? captionSize = null) =>
        RowButton(parent, name, at, size, plate, caption, icon, captionSize).Plate;

    /// <summary>A wide button with a caption the caller goes on writing to (a switch's "ON" / "OFF", a tab's fitted title).</summary>
    public static ButtonWithCaption CaptionedRowButton(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite plate,
        string caption, Sprite? icon = null, float? captionSize = null)
    {
        var (o, text) = RowButton(parent, name, at, size, plate, caption, icon, captionSize);
        return new ButtonWithCaption(o, text!);
    }

    private static (SceneObject Plate, SceneObject? Caption) RowButton(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite plate,
        string? caption, Sprite? icon, float? captionSize)
    {
        var o = Plate(parent, name, at, size, plate);
        o.Button = new Button();
        if (icon != null)
        {
            var iconAt = caption == null ? Vector2.Zero : new Vector2(-size.X / 2 + size.Y * 0.55f, 0);
            Plate(o, name + "Icon", iconAt, new Vector2(MathF.Min(size.X, size.Y) * 0.66f), icon);
        }
        SceneObject? text = null;
        if (caption != null)
        {
            var at2 = icon == null ? Vector2.Zero : new Vector2(size.Y * 0.35f, 0);
            text = Label(o, name + "Text", at2, caption, captionSize ?? size.Y * 0.4f);
        }
        return (o, text);
    }

    /// <summary>
    /// A full-screen dim layer that takes every click that would otherwise reach the controls below it, so a
    /// panel in front is modal. It covers the screen whatever the panel's scale (a panel growing open is
    /// modal from its first frame) and fades in and out with the panel.
    /// </summary>
    public static SceneObject Backdrop(SceneObject panel, string name, Rgba? color = null)
    {
        var o = Plate(panel, name, Vector2.Zero, new Vector2(720, 1280), null, color ?? Shade);
        o.Image!.Roundness = 0;
        o.Button = new Button();
        o.Button.OnClick(() => { });
        o.AddBehaviour(new ScreenCover());
        return o;
    }
}
