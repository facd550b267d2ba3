using Tessera.Platform;

// Not "…Tests.Shell": that would hide Tessera.Game.Shell from sibling test folders that write "Shell.X".
namespace Tessera.Game.Tests.Shell;

/// <summary>A throwaway scene built by a lambda, so these tests do not depend on the game's real scenes.</summary>
public sealed class TestScene(string name, Action<Runtime> build) : ISceneBuilder
{
    public string Name => name;
    public void Build(Runtime runtime) => build(runtime);
}
