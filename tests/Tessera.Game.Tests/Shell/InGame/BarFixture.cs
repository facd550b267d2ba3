using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell.InGame;

/// <summary>
/// A bare board scene with the in-game bar, the back key, three tray pieces, the "TotalGems" text and a ticker that counts
/// on game time, so tests can see whether the game clock runs.
/// </summary>
public sealed class BarFixture
{
    public HeadlessHost Host { get; } = new();
    public Runtime Rt => Host.Runtime;
    public Ticker Ticker => Rt.Find("Ticker")!.GetBehaviour<Ticker>()!;

    public BarFixture(Action<Runtime>? beforeLoad = null)
    {
        Rt.RegisterScene(new Scene());
        // A player who has been through the first game already: no tutorial redirect.
        Rt.Prefs.Set(Keys.FirstGamePlayed, 1);
        beforeLoad?.Invoke(Rt);
        Host.LoadScene("BarTest");
    }

    public SceneObject? Find(string name) => Rt.Find(name);
    public string Text(string name) => Rt.Find(name)?.Text?.Value ?? "<missing>";
    public string Screen => Rt.Prefs.Get(Keys.ScreenName);

    public void Click(string name)
    {
        var o = Rt.Find(name) ?? throw new InvalidOperationException(name + " missing");
        Assert.True(o.IsShown, name + " is not shown");
        var p = o.WorldPosition;
        Assert.Same(o, Rt.ButtonAt(new Vector2(p.X, p.Y)));
        Host.Click(name);
    }

    public IEnumerable<Rgba> TrayColours() =>
        TrayLook.SlotTags.SelectMany(t => Rt.FindAllWithTag(t)).SelectMany(p => p.SelfAndDescendants())
            .Where(o => o.Image != null).Select(o => o.Image!.Color);

    private sealed class Scene : ISceneBuilder
    {
        public string Name => "BarTest";

        public void Build(Runtime rt)
        {
            var canvas = rt.Create("Canvas");
            canvas.Size = new(720, 1280);
            SoundManager.AddTo(rt);
            for (int k = 1; k <= 3; k++)
            {
                var piece = rt.Create("T1", canvas);
                piece.Tag = "MovingItem" + k;
                piece.LocalPosition = new Vector3(120 + 240 * (k - 1), 135, 0);
                var square = rt.Create("square", piece);
                square.Image = new Image();
            }
            var gems = rt.Create("TotalGems", canvas);
            gems.Text = new Text { Value = rt.Prefs.Get(Keys.TotalGems).ToString() };
            rt.Create("Ticker").AddBehaviour(new Ticker());
            InGameBar.AddTo(rt, canvas);
            BackKeyController.AddTo(rt);
        }
    }
}
