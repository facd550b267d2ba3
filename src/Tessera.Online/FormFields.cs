namespace Tessera.Online;

/// <summary>A request's form as ordered text pairs; a name given twice counts by its first value.</summary>
public sealed class FormFields(IReadOnlyList<KeyValuePair<string, string>> pairs)
{
    public IReadOnlyList<KeyValuePair<string, string>> Pairs => pairs;

    public string? this[string name]
    {
        get
        {
            foreach (var (k, v) in pairs)
                if (string.Equals(k, name, StringComparison.Ordinal)) return v;
            return null;
        }
    }

    public static FormFields Of(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToArray());
}
