/*
 * Fails if KeyboardQueue.Unmapped lists any game key without a window key.
 */
using Tessera.Desktop.Window;

namespace Tessera.Desktop.Tests;

public class KeyboardQueueTests
{
    [Fact]
    public void Every_game_key_has_a_window_key_of_the_same_name() => Assert.Empty(KeyboardQueue.Unmapped());
}
