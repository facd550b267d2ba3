using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>A string preference: absent reads "".</summary>
public sealed record StringKey(string Name)
{
    public override string ToString() => Name;
}
