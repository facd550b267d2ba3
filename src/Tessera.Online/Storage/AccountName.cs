namespace Tessera.Online.Storage;

/// <summary>A player as others see them: the id and the display name.</summary>
public sealed record AccountName(string UserId, string Name);
