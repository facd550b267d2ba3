using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// A one-line text field: while it has the keyboard, typed characters go in, Backspace takes the last one
/// out and Control+V pastes the clipboard's first line (through <see cref="PasteFilter"/>, when the field has
/// one). A masked field shows a dot per character. Control characters never go in, and the text is capped at
/// <see cref="MaxLength"/>.
/// </summary>
public sealed class TextField : Behaviour
{
    public SceneObject Display { get; set; } = null!;
    public string Placeholder { get; set; } = "";
    public bool Masked { get; set; }
    public int MaxLength { get; set; } = 64;
    public string Value { get; private set; } = "";
    public bool HasFocus { get; private set; }

    /// <summary>Picks what a paste puts in (the code inside a pasted message, say); the pasted line as it is when null.</summary>
    public Func<string, string>? PasteFilter { get; set; }

    /// <summary>A field plate named <paramref name="name"/> with its text inside; its owner binds the click that gives it the keyboard.</summary>
    public static TextField Build(SceneObject parent, string name, Vector2 at, string placeholder, bool masked, int maxLength)
    {
        var plate = Ui.Plate(parent, name, at, new Vector2(500, 76), null, Rgba.Bytes(14, 18, 40));
        plate.Image!.Roundness = 0.35f;
        plate.Button = new Button();
        var display = Ui.Label(plate, name + "Text", new Vector2(-230, 0), placeholder, 32, Ui.SoftInk, TextAlign.Left);
        display.Size = new Vector2(460, 50);
        return plate.AddBehaviour(new TextField { Display = display, Placeholder = placeholder, Masked = masked, MaxLength = maxLength });
    }

    public void SetFocus(bool focus)
    {
        HasFocus = focus;
        if (Owner.Image != null) Owner.Image.Color = focus ? Rgba.Bytes(26, 34, 74) : Rgba.Bytes(14, 18, 40);
        Refresh();
    }

    public void SetValue(string value)
    {
        Value = Clean(value);
        Refresh();
    }

    public override void Start() => Refresh();

    public override void Update()
    {
        if (!HasFocus) return;
        var text = Value;
        if (Input.TypedText.Length > 0) text += Input.TypedText;
        foreach (var key in Input.KeysPressed)
        {
            if (key == Key.Backspace && text.Length > 0) text = text[..^1];
            else if (key == Key.V && (Input.Modifiers & KeyModifiers.Control) != 0) text += Pasted(FirstLine(Services.Clipboard.Text));
        }
        if (text != Value) SetValue(text);
    }

    private string Pasted(string line) => PasteFilter?.Invoke(line) ?? line;

    private static string FirstLine(string s)
    {
        var end = s.IndexOfAny(['\r', '\n']);
        return (end < 0 ? s : s[..end]).Trim();
    }

    private string Clean(string s)
    {
        var kept = new string(s.Where(c => !char.IsControl(c)).ToArray());
        return kept.Length > MaxLength ? kept[..MaxLength] : kept;
    }

    private void Refresh()
    {
        if (Display?.Text is not { } t) return;
        bool empty = Value.Length == 0;
        var shown = Masked ? new string('*', Value.Length) : Value;
        t.Value = empty && !HasFocus ? Placeholder : shown + (HasFocus ? "|" : "");
        t.Color = empty && !HasFocus ? Rgba.Bytes(120, 132, 170) : Ui.Ink;
    }
}
