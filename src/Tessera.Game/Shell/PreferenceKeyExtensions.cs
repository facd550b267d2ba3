using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>Typed access to the preference store through the key catalogue.</summary>
public static class PreferenceKeyExtensions
{
    public static int Get(this Preferences p, IntKey key) => p.GetInt(key.Name);
    public static void Set(this Preferences p, IntKey key, int value) => p.SetInt(key.Name, value);
    public static string Get(this Preferences p, StringKey key) => p.GetString(key.Name);
    public static void Set(this Preferences p, StringKey key, string value) => p.SetString(key.Name, value);
    public static bool Has(this Preferences p, IntKey key) => p.HasKey(key.Name);

    /// <summary>Adds to an integer key (saturating at the ends of the range) and returns the new value.</summary>
    public static int Add(this Preferences p, IntKey key, int delta)
    {
        var v = Saturating.Add(p.GetInt(key.Name), delta);
        p.SetInt(key.Name, v);
        return v;
    }
}
