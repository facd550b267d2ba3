namespace Tessera.Platform;

/// <summary>Draws a sprite (or a plain rounded panel when <see cref="Sprite"/> is null) over the object's rectangle.</summary>
public sealed class Image
{
    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Corner radius as a fraction of the shorter side, for plain panels.</summary>
    public float Roundness { get; set; } = 0.2f;

    public Image Clone() => (Image)MemberwiseClone();

    internal void CopyFrom(Image src) { Sprite = src.Sprite; Color = src.Color; Roundness = src.Roundness; }
}

public enum TextAlign { Center, Left, Right }

/// <summary>What a text wider than its object's rectangle does: runs on, is cut with an ellipsis, or is drawn smaller.</summary>
public enum TextFit { Overflow, Ellipsis, Shrink }

/// <summary>A line of text centred (or aligned) on the object's position.</summary>
public sealed class Text
{
    public string Value { get; set; } = "";
    /// <summary>Glyph height in local units (scaled with the object).</summary>
    public float Size { get; set; } = 40f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>
    /// How the text keeps inside the width of its object's rectangle. Only the drawing changes: <see cref="Value"/>
    /// stays the whole text.
    /// </summary>
    public TextFit Fit { get; set; } = TextFit.Overflow;

    public Text Clone() => (Text)MemberwiseClone();

    internal void CopyFrom(Text src) { Value = src.Value; Size = src.Size; Color = src.Color; Align = src.Align; Fit = src.Fit; }
}

/// <summary>
/// Clickable over the object's rectangle: a press and a release over the same button.
/// A handler bound to a target behaviour follows copies: the button of a copied template calls the copy.
/// </summary>
public sealed class Button
{
    private Action<object?>? _handler;

    public bool Interactable { get; set; } = true;
    public object? Target { get; internal set; }

    public void OnClick(Action action) { Target = null; _handler = _ => action(); }

    public void Bind<T>(T target, Action<T> handler) where T : class
    {
        Target = target;
        _handler = t => handler((T)t!);
    }

    public bool HasHandler => _handler != null;

    /// <summary>How many clicks reached this button: lets a driver tell a landed click from one that missed.</summary>
    public int Clicks { get; private set; }

    public void Click()
    {
        Clicks++;
        _handler?.Invoke(Target);
    }

    public Button Clone() => (Button)MemberwiseClone();
}

/// <summary>
/// An overlap rectangle in the object's local units, centred at <see cref="Offset"/>.
/// Probes are the moving side of an overlap: the overlap pass pairs every probe with every non-probe.
/// </summary>
public sealed class Collider
{
    public System.Numerics.Vector2 Offset { get; set; }
    public System.Numerics.Vector2 Size { get; set; } = new(1, 1);
    public bool IsProbe { get; set; }
    public SceneObject Owner { get; internal set; } = null!;

    public Collider Clone() => (Collider)MemberwiseClone();

    internal void CopyFrom(Collider src) { Offset = src.Offset; Size = src.Size; IsProbe = src.IsProbe; }
}
