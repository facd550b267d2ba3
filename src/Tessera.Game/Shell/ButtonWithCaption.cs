using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>A button and its caption ("&lt;name&gt;Text"), as built, for owners that go on writing the caption.</summary>
public readonly record struct ButtonWithCaption(SceneObject Plate, SceneObject Caption);
