using System.Text;

namespace Tessera.Rules.Protocol;

/// <summary>
/// Which fields a reply holds and in which order: the server writes a reply through it, the game reads one.
/// The writer is handed each field by name and the layout alone places it, so the two sides cannot disagree
/// on an index.
/// </summary>
public sealed class ReplyLayout<TField> where TField : struct, Enum
{
    private readonly TField[] _order;

    public ReplyLayout(params TField[] order) => _order = order;

    public int Count => _order.Length;

    public TField this[int index] => _order[index];

    public IReadOnlyList<TField> Order => _order;

    public int IndexOf(TField field)
    {
        int at = Array.IndexOf(_order, field);
        return at >= 0 ? at : throw new ArgumentOutOfRangeException(nameof(field), field, "not a field of this reply");
    }

    public string Write(Func<TField, string> text)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _order.Length; i++)
        {
            if (i > 0) sb.Append(WireText.Separator);
            sb.Append(text(_order[i]));
        }
        return sb.ToString();
    }

    public string WriteNumbers(Func<TField, int> value) => Write(f => WireText.Number(value(f)));

    public ReplyReading<TField> Read(string? reply) => new(this, WireText.Fields(reply));
}

/// <summary>
/// A reply split by its layout. Readers go through the fields in order: a field the reply does not reach
/// (<see cref="Has"/> false) ends the reading there; a field that is no number is skipped by a number reader.
/// </summary>
public readonly struct ReplyReading<TField> where TField : struct, Enum
{
    private readonly ReplyLayout<TField> _layout;
    private readonly string[] _fields;

    internal ReplyReading(ReplyLayout<TField> layout, string[] fields)
    {
        _layout = layout;
        _fields = fields;
    }

    /// <summary>The fields the layout names (the reply may hold fewer or more pieces).</summary>
    public int Count => _layout.Count;

    public TField FieldAt(int index) => _layout[index];

    /// <summary>The reply reaches the layout's field at this index.</summary>
    public bool Has(int index) => index < _fields.Length;

    /// <summary>The reply reaches every field of the layout.</summary>
    public bool Complete => _fields.Length >= _layout.Count;

    public string Text(int index) => Has(index) ? _fields[index] : "";

    public string Text(TField field) => Text(_layout.IndexOf(field));

    public bool TryNumber(int index, out int value)
    {
        value = 0;
        return Has(index) && WireText.TryNumber(_fields[index], out value);
    }

    public bool IsYes(TField field) => Text(field) == WireText.Yes;
}
