using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// A thin strip across the top of the screen while progress is not being saved (the disk refuses the
/// preferences file or the saved game, or it could not be read and is kept untouched). It lives across scenes, goes on top of
/// each new one, takes no clicks, and goes away by itself once a save succeeds.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string RootName = "SaveNotice";
    public const string StripName = "SaveNoticeStrip";
    public const string Message = "Progress is not being saved. See the log for why.";

    public SceneObject Strip { get; set; } = null!;
    public override void Update() => Strip.ActiveSelf = Prefs.HasSaveProblem || Services.SavedGames.HasSaveProblem;

    /// <summary>Called after every scene load: makes the notice once, then keeps it drawn over the new scene.</summary>
    public static void AddTo(Runtime rt)
    {
        var root = rt.Roots.FirstOrDefault(r => r.Name == RootName && !r.IsDestroyed);
        if (root == null)
        {
            root = rt.Create(RootName);
            var strip = Ui.Plate(root, StripName, new Vector2(360, 1267), new Vector2(720, 26), null, new Rgba(0.55f, 0.08f, 0.1f, 0.85f));
            strip.Image!.Roundness = 0;
            Ui.Label(strip, "SaveNoticeText", Vector2.Zero, Message, 19, Ui.Ink);
            strip.ActiveSelf = rt.Prefs.HasSaveProblem;
            root.AddBehaviour(new SaveNotice { Strip = strip });
            rt.DontDestroyOnLoad(root);
        }
        root.SetSiblingIndex(int.MaxValue);
    }
}
