/*
 * Checks how key presses and typed text reach behaviours. KeyWatcher writes one line per Update
 * with what Input reports, Start hands out a host whose watcher has already run one frame, and the
 * tests queue input and compare the lines.
 */
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class KeyInputTests
{
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// A frame without input gives "||None|back=False".
        /// </summary>
        public override void Update() =>
            Frames.Add($"{string.Join(",", Input.KeysPressed)}|{Input.TypedText}|{Input.Modifiers}|back={Input.BackWentDown}");
    }

    private static (HeadlessHost Host, KeyWatcher Watcher) Start()
    {
        var host = new HeadlessHost();
        var watcher = new KeyWatcher();
        host.Runtime.Create("Watcher").AddBehaviour(watcher);
        host.Frame();
        watcher.Frames.Clear();
        return (host, watcher);
    }

    /// <summary>
    /// Input queued between frames is handed over once: the second frame reports nothing, and
    /// repeated presses of one key are kept, not merged.
    /// </summary>
    [Fact]
    public void Presses_between_frames_all_arrive_in_order_in_the_next_frame_only()
    {
        var (host, w) = Start();
        host.KeyPress(Key.Left);
        host.KeyPress(Key.Left);
        host.KeyPress(Key.Enter, KeyModifiers.Shift);
        host.TypeText("ab");
        host.TypeText("é");
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "Left,Left,Enter|abé|Shift|back=False", "||None|back=False" }, w.Frames);
    }

    [Theory]
    [InlineData(Key.Escape, false, true)]
    [InlineData(Key.Escape, true, true)]     // Escape leaves a text field too
    [InlineData(Key.Backspace, false, true)]
    [InlineData(Key.Backspace, true, false)] // in a text field Backspace deletes
    [InlineData(Key.Enter, false, false)]
    public void Backspace_is_the_back_key_only_outside_text_entry(Key key, bool textEntry, bool back)
    {
        var (host, w) = Start();
        host.Runtime.Input.TextEntryActive = textEntry;
        // The window reports Escape as its back action; a scripted key press goes through the same path.
        if (key == Key.Escape) host.BackKey();
        // Key runs a frame itself, which yields the single line read below.
        host.Key(key);
        Assert.EndsWith($"back={back}", w.Frames.Single());
    }
}
