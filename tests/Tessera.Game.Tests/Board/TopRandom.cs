using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Board;

/// <summary>Draws the top of every range: makes refills and gem choices predictable.</summary>
public sealed class TopRandom : IRandom
{
    public int Range(int minInclusive, int maxExclusive) => maxExclusive > minInclusive ? maxExclusive - 1 : minInclusive;
    public double NextDouble() => 0.999;
}
