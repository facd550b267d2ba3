namespace Tessera.Game.Session;

/// <summary>
/// What the placement preview last decided: whether a release now is refused, and the cells a release now
/// fills, anchor first. It outlives scenes like the rest of the session, and starts refused.
/// </summary>
public sealed class PreviewVerdict
{
    public List<int> Cells { get; } = new();
    public bool IsRefused { get; set; } = true;
}
