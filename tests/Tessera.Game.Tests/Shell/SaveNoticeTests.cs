/*
 * Checks that the notice strip appears when preferences or the game in progress cannot be saved,
 * and goes once a save succeeds. The stores here are fakes whose answers the tests control, and
 * TesseraGame.Install wires the notice into the runtime. The notice root stays in the scene;
 * showing and hiding only switches it on and off.
 */
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell;

public class SaveNoticeTests
{
    /// <summary>
    /// Two separate ways not to save: canSave false is a store that can never keep anything, while
    /// Failing is a passing fault that a test can lift. TrySave succeeds only with canSave true and
    /// Failing false.
    /// </summary>
    private sealed class Storage(bool canSave) : IPreferenceStorage
    {
        /// <summary>
        /// True from the start, so the saves made during launch already fail and the notice is up
        /// after Launch's three frames.
        /// </summary>
        public bool Failing = true;
        public bool CanSave => canSave;
        public PreferenceData Load() => PreferenceData.Empty;
        public void Save(PreferenceData data) => TrySave(data);
        public bool TrySave(PreferenceData data) => canSave && !Failing;
    }

    private static (HeadlessHost Host, Storage Storage) Launch(bool canSave)
    {
        var storage = new Storage(canSave);
        var host = new HeadlessHost(storage);
        TesseraGame.Install(host.Runtime);
        host.Frames(3);
        return (host, storage);
    }

    /// <summary>
    /// Null means absent or switched off, as Find passes over objects that are switched off. In the
    /// IsShown checks a null also fails Assert.True.
    /// </summary>
    private static SceneObject? Strip(HeadlessHost host) => host.Runtime.Find(SaveNotice.StripName);

    [Fact]
    public void A_failing_save_shows_the_notice_over_every_scene_until_a_save_succeeds()
    {
        var (host, storage) = Launch(canSave: true);
        Assert.True(Strip(host)?.IsShown);
        Assert.Equal(SaveNotice.Message, host.Runtime.Find("SaveNoticeText")!.Text!.Value);

        host.LoadScene("Gameplay");
        Assert.True(Strip(host)?.IsShown);
        Assert.Equal(SaveNotice.RootName, host.Runtime.Roots[^1].Name); // drawn over the new scene
        Assert.Single(host.Runtime.Roots, r => r.Name == SaveNotice.RootName);

        storage.Failing = false;
        // The changed value gives the preferences something to write, and the next successful
        // attempt takes the notice down.
        host.Runtime.Prefs.SetInt("TotalGems", 1);
        host.Step(5); // within the back-off
        Assert.Null(Strip(host));
    }

    [Fact]
    public void A_store_kept_in_memory_shows_the_notice_from_the_start_and_a_saving_one_never()
    {
        Assert.True(Strip(Launch(canSave: false).Host)?.IsShown);

        var saving = new HeadlessHost();
        TesseraGame.Install(saving.Runtime);
        saving.Step(1);
        Assert.Null(Strip(saving));
        Assert.NotNull(saving.Runtime.Roots.Single(r => r.Name == SaveNotice.RootName)); // there, but switched off
    }

    private sealed class FailingSavedGames : ISavedGameStore
    {
        public string? Load() => null;
        public bool Save(string text) => false;
        public void Delete() { }
        public void SetAside(string reason) { }
        /// <summary>
        /// The preferences save normally in this test, so this flag alone has to bring up the
        /// strip.
        /// </summary>
        public bool HasSaveProblem => true;
    }

    [Fact]
    public void A_game_in_progress_that_cannot_be_saved_shows_the_notice_too()
    {
        var host = new HeadlessHost(savedGames: new FailingSavedGames());
        TesseraGame.Install(host.Runtime);
        host.Frames(3);
        Assert.True(Strip(host)?.IsShown);
    }
}
