using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The loading scene's controller and the keeper of what every board shares for the life of the process:
/// the running score, the revive count, the screen scale, the line counters and the cell image table.
/// When the loading scene starts it resets all of that for a new game and opens the board of the mode
/// stored in "GameMode".
/// </summary>
public sealed class LoadDataClassic : Behaviour
{
    /// <summary>Class-wide state: one per runtime, alive across scenes and games.</summary>
    public sealed class Shared
    {
        /// <summary>Running score of the game being played, in every mode.</summary>
        public int ClassicScore;
        /// <summary>Revive panels opened in this game; a revive costs 5 × this many diamonds.</summary>
        public int riviveTimes;
        public float scrW;
        public float ratioDeviceW;
        public float ratioDeviceH;
        /// <summary>Empty cells per row.</summary>
        public List<int> checkx = new();
        /// <summary>Empty cells per column.</summary>
        public List<int> checky = new();
        public Sprite[] listSprite = Array.Empty<Sprite>();
        public Sprite? Element_default;

        /// <summary>Steps of the game-load reset that other parts of the game add (friend check, upload).</summary>
        public readonly List<Action<Runtime>> GameLoadSteps = new();

        // The layout rectangle and the screen the ratios were taken from, so a resized window can be followed.
        internal float layoutH;
        internal int screenW, screenH;

        public List<int> checkX => checkx;
        public List<int> checkY => checky;
        public Sprite[] listSpritePublic => listSprite;
        public Sprite element_default => Element_default ?? Sprites.Elements[0];

        /// <summary>True once a game load has filled the counters and the image table.</summary>
        public bool IsLoaded => checkx.Count == 10 && checky.Count == 10 && listSprite.Length >= 8;
    }

    public static Shared Of(Runtime rt) => rt.ClassState<Shared>();

    /// <summary>Starts a game of a mode the way every mode choice does: write "GameMode", open the loading scene.</summary>
    public static void OpenMode(Runtime rt, string mode)
    {
        rt.Prefs.Set(Keys.GameMode, mode);
        rt.LoadScene(SceneNames.LoadingClassic);
    }

    public override void Start()
    {
        var data = Of(Runtime);

        data.riviveTimes = 0;

        Prefs.Set(Keys.IsPostFB, 0);
        Prefs.Set(Keys.ViewedAds, 0);
        Prefs.Set(Keys.PressAds, 0);

        // The friend-achievement check and the pending upload belong to the online controllers; they add
        // themselves to GameLoadSteps.
        foreach (var step in data.GameLoadSteps.ToArray()) step(Runtime);

        SetScreenScale(Runtime, data, Owner.Size.X, Owner.Size.Y);

        data.ClassicScore = 0;

        ResetLines(data);

        data.listSprite = Sprites.Elements.ToArray();
        data.Element_default = data.listSprite[0];

        Runtime.LoadScene(Route(Runtime, Prefs.Get(Keys.GameMode)));
    }

    /// <summary>The board scene of a "GameMode" value; anything that is not a mode goes to the main menu.</summary>
    public static string Route(Runtime rt, string mode)
    {
        var scene = mode switch
        {
            GameModes.Classic => SceneNames.Gameplay,
            GameModes.Survival => SceneNames.GameplaySurvival,
            GameModes.TimeAttack => SceneNames.GameplayTimeAttack,
            GameModes.Tutorial => SceneNames.Tutorial,
            _ => SceneNames.MainMenu,
        };
        if (rt.HasScene(scene)) return scene;
        // A build without that scene yet must not crash on a stored mode: fall back to what exists.
        var fallback = rt.HasScene(SceneNames.MainMenu) ? SceneNames.MainMenu : SceneNames.Gameplay;
        rt.Services.Log.Warn($"scene \"{scene}\" is not part of this build; opening \"{fallback}\" instead");
        return fallback;
    }

    public static void ResetLines(Shared data)
    {
        data.checkx.Clear();
        data.checky.Clear();
        for (int i = 0; i < 10; i++)
        {
            data.checkx.Add(10);
            data.checky.Add(10);
        }
    }

    /// <summary>Pointer pixels to layout units, from the full-screen layout rectangle and the screen size.</summary>
    public static void SetScreenScale(Runtime rt, Shared data, float layoutW, float layoutH)
    {
        data.scrW = layoutW;
        data.layoutH = layoutH;
        data.screenW = rt.Input.ScreenWidth;
        data.screenH = rt.Input.ScreenHeight;
        data.ratioDeviceW = data.scrW / data.screenW;
        data.ratioDeviceH = layoutH / data.screenH;
    }

    /// <summary>
    /// Keeps the pointer ratios right when the window (and so the screen in pixels) is resized during a game;
    /// the layout itself never changes size.
    /// </summary>
    public static void FollowScreenSize(Runtime rt, Shared data)
    {
        if (data.screenW == rt.Input.ScreenWidth && data.screenH == rt.Input.ScreenHeight) return;
        SetScreenScale(rt, data, data.scrW, data.layoutH);
    }

    /// <summary>
    /// A board scene opened without the loading scene (a script's "scene Gameplay") still needs the image
    /// table and the screen scale; a real game load has set them already and nothing changes then.
    /// </summary>
    public static void EnsureLoaded(Runtime rt)
    {
        var data = Of(rt);
        if (data.IsLoaded) return;
        if (data.checkx.Count != 10 || data.checky.Count != 10) ResetLines(data);
        if (data.listSprite.Length < 8) data.listSprite = Sprites.Elements.ToArray();
        data.Element_default ??= data.listSprite[0];
        if (data.scrW <= 0) SetScreenScale(rt, data, 720, 1280);
    }
}
