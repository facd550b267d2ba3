/*
 * Turns a track's level and claimed count into the single row a panel shows. The constructor
 * builds the rows as detached object trees, keyed by the same names `AchievementTrack` composes,
 * so `Show` can go from level and count to a name and then to a copy. `Show` empties the
 * container, picks the row, copies its template and writes the board, level and progress onto the
 * copy. A press on the copy's button runs its `RewardClaim`, which after a paid claim calls `Show`
 * again for the next row. Templates are shared, so callers must change copies only.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// The item templates of the four tracks, built once per process and looked up by name, and the one way an
/// item is put into a container. Every item starts with the goal's label, then its progress bar or hint, then
/// the reward or the item's button; <see cref="AchievementItemParts"/> keeps the parts written later.
/// </summary>
public sealed class AchievementItems
{
    public const string LogInItemName = "FBNotLoginAchie";
    public static readonly Vector2 ItemSize = new(620, 128);
    private const float BarWidth = 360;

    private static readonly Rgba GoalPlate = Rgba.Bytes(34, 40, 78);
    private static readonly Rgba RewardPlate = Rgba.Bytes(58, 52, 104);
    private static readonly Rgba BarTrack = Rgba.Bytes(18, 22, 44);
    private static readonly Rgba BarFill = Rgba.Bytes(90, 200, 130);

    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public static AchievementItems Of(Runtime rt) => rt.ClassState<AchievementItems>();

    public AchievementItems()
    {
        // A position gets two templates, one for the reward and one for the goal, because the same
        // position is shown as a goal first and as a reward once the level passes it.
        foreach (var track in AchievementTrack.ServerOrder)
            for (int i = 0; i < track.Length; i++)
            {
                Add(Reached(track, i));
                Add(track.IsFriend ? FriendGoal(track, i) : ScoreGoal(track, i));
            }
        Add(LogInItem());
    }

    /// <summary>
    /// Gives null for an unknown name, and the match is case-sensitive. The game-over screen also
    /// takes its next-goal label from here, so it must instantiate the result before stripping it.
    /// </summary>
    public SceneObject? Template(string name) => _templates.GetValueOrDefault(name);

    private void Add(SceneObject template) => _templates[template.Name] = template;

    /// <summary>
    /// Shows a track's item in its container, in place of whatever the container held: the reward to claim,
    /// the next goal with its progress, or, when the track is done, nothing (the container is hidden).
    /// <paramref name="level"/> is the level the item was chosen by; the claims it leads to go by it too.
    /// </summary>
    public static SceneObject? Show(AchievementBoard board, AchievementTrack track, int level)
    {
        var rt = board.Runtime;
        var container = board.Container(track);
        // With level 3 and 2 claimed, the item is the reward at position 2 ("ClassicReached3");
        // with 3 claimed, it is the goal at position 3 ("ClassicNotReach4"). A claimed count equal
        // to the track's length hides the container.
        var item = TrackItem.For(level, rt.Prefs.Get(track.Claimed), track.Length);
        Clear(rt, container);
        container.ActiveSelf = item.Kind != TrackItemKind.Hidden;
        if (item.Kind == TrackItemKind.Hidden) return null;

        var name = item.Kind == TrackItemKind.Reached ? track.ReachedName(item.Position) : track.NotReachedName(item.Position);
        var shown = Place(rt, container, name);
        if (shown == null) return null;
        // The template's claim has no board and level 0, and `Claim` pays nothing in that state,
        // so both must be set on the copy before it can be pressed.
        if (shown.GetBehaviour<RewardClaim>() is { } claim)
        {
            claim.Board = board;
            claim.Level = level;
        }
        // Reward items keep the full bar they were built with, and friend goals have no bar at
        // all, so only score goals may reach `SetProgress`.
        if (item.Kind == TrackItemKind.NotReached && !track.IsFriend)
            SetProgress(shown, rt.Prefs.Get(track.Progress), track.Goal(item.Position));
        return shown;
    }

    /// <summary>The friend track's log-in item, shown when the panel is filled without an account.</summary>
    public static SceneObject? ShowLogIn(AchievementBoard board)
    {
        var container = board.Container(AchievementTrack.Friend);
        Clear(board.Runtime, container);
        container.ActiveSelf = true;
        return Place(board.Runtime, container, LogInItemName);
    }

    /// <summary>Removes the item a container shows (an item claimed or closed away leaves at once).</summary>
    public static void Clear(Runtime rt, SceneObject container)
    {
        // Loops over a snapshot so that removing children cannot disturb the enumeration. Each
        // child is hidden before it is destroyed, so it is out of sight even while its destruction
        // is pending.
        foreach (var c in container.Children.ToArray())
        {
            c.ActiveSelf = false;
            rt.Destroy(c);
        }
    }

    /// <summary>
    /// A missing template is logged and gives null; the container has already been emptied and made
    /// active by then, so it stays visible with no item in it.
    /// </summary>
    private static SceneObject? Place(Runtime rt, SceneObject container, string name)
    {
        var template = Of(rt).Template(name);
        if (template == null)
        {
            rt.Services.Log.Error($"no achievement item named \"{name}\"");
            return null;
        }
        return rt.Instantiate(template, container);
    }

    /// <summary>The fill bar at high score ÷ goal (not clamped) and the "350 / 1000" text.</summary>
    public static void SetProgress(SceneObject item, int progress, int goal)
    {
        var parts = item.GetBehaviour<AchievementItemParts>()!;
        // The cast keeps the division from truncating: 350 of 1000 gives 0.35, where integer
        // division would give 0. The item must have both a fill and a progress text.
        parts.Fill!.LocalScale = new Vector3((float)progress / goal, 1, 1);
        parts.ProgressText!.Text!.Value = progress.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ templates

    private static SceneObject Root(string name, Rgba plate, AchievementTrack? track, int position)
    {
        var root = new SceneObject(name) { Size = ItemSize, Image = new Image { Color = plate, Roundness = 0.3f } };
        // The log-in item passes a null track, which makes `Claim` return at once; its own button
        // needs neither track nor board.
        root.AddBehaviour(new RewardClaim { Track = track, Position = position });
        return root;
    }

    private static SceneObject Reached(AchievementTrack track, int i)
    {
        var root = Root(track.ReachedName(i), RewardPlate, track, i);
        var claim = root.GetBehaviour<RewardClaim>()!;
        var goal = Ui.Label(root, "Goal", new Vector2(-90, 28), GoalText(track, i), 30, Ui.Gold);
        var (fill, text) = ProgressGroup(root, 1f, "GOAL REACHED");
        text.Text!.Color = Ui.Ink;
        root.AddBehaviour(new AchievementItemParts { Goal = goal, Fill = fill, ProgressText = text });

        var button = Ui.Plate(root, "BtnClaim", new Vector2(222, 0), new Vector2(156, 100), Sprites.ButtonGreen);
        button.Button = new Button();
        // The claim is handed over as the target and the lambda captures nothing, so the delegate
        // itself holds no reference to the template's claim.
        button.Button.Bind(claim, c => c.Claim());
        Ui.Label(button, "BtnClaimText", new Vector2(0, 20), "CLAIM", 30);
        // Positions count from 0 but rewards from 1, so the item at position 0 shows what claim 1
        // pays, the same number `Claim` adds to the balance.
        RewardAmount(button, new Vector2(0, -20), track.Reward(i + 1), 26);
        return root;
    }

    private static SceneObject ScoreGoal(AchievementTrack track, int i)
    {
        var root = Root(track.NotReachedName(i), GoalPlate, track, i);
        // The label must stay a direct child of the root: the game-over screen keeps this one
        // child of its copy and destroys the others.
        var goal = Ui.Label(root, "Goal", new Vector2(-90, 28), GoalText(track, i), 30);
        var (fill, text) = ProgressGroup(root, 0, "0 / " + track.Goal(i).ToString(CultureInfo.InvariantCulture));
        root.AddBehaviour(new AchievementItemParts { Goal = goal, Fill = fill, ProgressText = text });
        RewardChip(root, track.Reward(i + 1));
        return root;
    }

    private static SceneObject FriendGoal(AchievementTrack track, int i)
    {
        var root = Root(track.NotReachedName(i), GoalPlate, track, i);
        var claim = root.GetBehaviour<RewardClaim>()!;
        var goal = Ui.Label(root, "Goal", new Vector2(-90, 28), GoalText(track, i), 30);
        // `Fill` and `ProgressText` stay null here; the invite button takes the place of the bar.
        root.AddBehaviour(new AchievementItemParts { Goal = goal });
        var invite = Ui.Plate(root, "BtnInvite", new Vector2(-90, -26), new Vector2(220, 54), Sprites.ButtonBlue);
        invite.Button = new Button();
        invite.Button.Bind(claim, c => c.InviteFriends());
        Ui.Label(invite, "BtnInviteText", Vector2.Zero, "INVITE", 26);
        RewardChip(root, track.Reward(i + 1));
        return root;
    }

    private static SceneObject LogInItem()
    {
        var root = Root(LogInItemName, GoalPlate, null, 0);
        var claim = root.GetBehaviour<RewardClaim>()!;
        var goal = Ui.Label(root, "Goal", new Vector2(-90, 28), "Play with friends", 30);
        root.AddBehaviour(new AchievementItemParts { Goal = goal });
        Ui.Label(root, "LoginHint", new Vector2(-90, -22), "Log in to earn diamonds together", 22, Ui.SoftInk);
        var login = Ui.Plate(root, "BtnLoginAchie", new Vector2(222, 0), new Vector2(156, 100), Sprites.ButtonBlue);
        login.Button = new Button();
        login.Button.Bind(claim, c => c.LogIn());
        Ui.Label(login, "BtnLoginAchieText", Vector2.Zero, "LOG IN", 30);
        return root;
    }

    private static string GoalText(AchievementTrack track, int i)
    {
        int goal = track.Goal(i);
        if (track.IsFriend) return goal == 1 ? "Play with 1 friend" : $"Play with {goal} friends";
        // The title is lowercased first because `ToTitleCase` leaves all-capital words as they
        // are: "TIME ATTACK" becomes "time attack", then "Time Attack".
        return "Score " + goal.ToString("N0", CultureInfo.InvariantCulture) + " in " + CultureInfo.InvariantCulture.TextInfo.ToTitleCase(track.Title.ToLowerInvariant());
    }

    /// <summary>The bar's track, the fill (a left-anchored pivot: its x scale is the share done) and the text over them.</summary>
    private static (SceneObject Fill, SceneObject Text) ProgressGroup(SceneObject root, float share, string text)
    {
        var group = Ui.Node(root, "Progress", new Vector2(-90, -26), new Vector2(BarWidth, 34));
        var trackPlate = Ui.Plate(group, "BarTrack", Vector2.Zero, new Vector2(BarWidth, 34), null, BarTrack);
        trackPlate.Image!.Roundness = 0.5f;
        // The scaled node sits on the bar's left edge at x = -180 and its plate is centred 180 to
        // the right, so scaling moves only the right end. At 0.35 the plate runs from -180 to -54.
        // The text hangs on the group instead, so it is not stretched.
        var fill = Ui.Node(group, "BarFill", new Vector2(-BarWidth / 2, 0), new Vector2(0, 34));
        fill.LocalScale = new Vector3(share, 1, 1);
        var fillPlate = Ui.Plate(fill, "BarFillImage", new Vector2(BarWidth / 2, 0), new Vector2(BarWidth, 34), null, BarFill);
        fillPlate.Image!.Roundness = 0.5f;
        var label = Ui.Label(group, "ProgressText", Vector2.Zero, text, 22, Ui.Ink);
        return (fill, label);
    }

    private static void RewardChip(SceneObject root, int diamonds)
    {
        var chip = Ui.Plate(root, "Reward", new Vector2(222, 0), new Vector2(156, 100), null, RewardPlate);
        chip.Image!.Roundness = 0.3f;
        Ui.Label(chip, "RewardText", new Vector2(0, 22), "REWARD", 22, Ui.SoftInk);
        RewardAmount(chip, new Vector2(0, -18), diamonds, 30);
    }

    private static void RewardAmount(SceneObject parent, Vector2 at, int diamonds, float size)
    {
        var text = "+" + diamonds.ToString(CultureInfo.InvariantCulture);
        // Estimates the text's width at 0.6 of the font size per character, to place the icon left
        // of the number. "+20" at size 30 gives 54, so the icon, 33 wide, is centred at -31 and
        // the label at 16.5; with centred text that leaves a gap of 4 between them. Longer numbers
        // push the icon further left.
        float textWidth = size * 0.6f * text.Length;
        Ui.Plate(parent, parent.Name + "Diamond", at + new Vector2(-textWidth / 2 - 4, 0), new Vector2(size * 1.1f), Sprites.DiamondIcon);
        Ui.Label(parent, parent.Name + "Amount", at + new Vector2(size * 0.55f, 0), text, size, Ui.Gold);
    }
}
