using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The Classic board controller. Every frame it reads the primary pointer: a press in the tray picks a piece
/// up, holding drags it (lifted above the pointer), and the release either sends it back to its slot or, when
/// the preview accepted the spot, runs the whole turn: placement with line clears, the pop-up, the refill,
/// the score and its count-up, the gem payout, the no-fit check and, on every tenth drop, a new gem. When no
/// tray piece fits any more the end sequence opens the revive panel and counts down to the game-over screen.
/// </summary>
public class dragPrefab : Behaviour
{
    public SceneObject? currentObj;
    public SceneObject? objAddnew;
    public Vector3 originPos;
    public int scoreItem;
    public bool IsOver;
    public AudioClip successMove = Clips.Move;
    public AudioClip failMove = Clips.RefusedMove;
    public int beginScore;
    /// <summary>Accepted drops since the scene started; never reset in Classic.</summary>
    public int timesMoving;
    public SceneObject[] listFullPlaceholder = Array.Empty<SceneObject>();
    public AudioClip gameoverMusic = Clips.GameOver;
    public AudioClip countdownSound = Clips.CountdownTick;
    /// <summary>Template of the revive panel.</summary>
    public SceneObject Rivivepanel = null!;
    /// <summary>Template of the score pop-up.</summary>
    public SceneObject TextBlock = null!;
    /// <summary>Piece templates for refills; the last nine are withheld while the score is low.</summary>
    public SceneObject[] listObj = Array.Empty<SceneObject>();
    /// <summary>Where pop-ups and the revive panel are created.</summary>
    public SceneObject parentTransform = null!;

    /// <summary>The shared board rules with this drop's counters (times, eatGems, offsets, blurItems).</summary>
    public BoardRules rules = null!;

    private Routine? _countUp;

    private LoadDataClassic.Shared Data => LoadDataClassic.Of(Runtime);

    public int times { get => rules.times; set => rules.times = value; }
    public int eatGems => rules.eatGems;
    public int blurItems => rules.blurItems;
    public bool waiting => rules.waiting;

    public override void Start()
    {
        rules ??= new BoardRules(this);
        LoadDataClassic.EnsureLoaded(Runtime);
        // A fresh board is all empty; counting keeps the counters true to it even when the scene was opened
        // without a game load (a script), and changes nothing after a real one.
        BoardCells.RecountLines(Runtime);

        scoreItem = 0;
        times = 0;

        if (Prefs.Get(Keys.StopMusic) == 1 && Prefs.Get(Keys.IsPlayBgMusic) == 1)
        {
            SoundManager.Instance(Runtime)?.PlayMusic();
            Prefs.Set(Keys.StopMusic, 0);
        }

        if (Find("Canvas") is { } canvas) newScale(canvas, Input.ScreenWidth, Input.ScreenHeight);
    }

    /// <summary>The root layout keeps 720 units across and the screen's aspect ratio.</summary>
    public static void newScale(SceneObject layout, float newSizeX, float newSizeY) =>
        layout.Size = new Vector2(720, newSizeY / (newSizeX / 720));

    public override void Update() => DragPrefab();

    public void DragPrefab()
    {
        var data = Data;
        LoadDataClassic.FollowScreenSize(Runtime, data);
        if (AdvertCover.InFront(Runtime))
        {
            // The pointer belongs to the advert; a piece in hand goes back to the tray.
            if (currentObj != null) Tray.PutBack(currentObj, originPos);
            currentObj = null;
            return;
        }

        if (Input.PointerWentDown && !rules.waiting) Press(data);
        if (Input.PointerDown && currentObj != null) Hold(data);
        if (Input.PointerWentUp) Release();
    }

    private void Press(LoadDataClassic.Shared data)
    {
        float px = Input.PointerPosition.X * data.ratioDeviceW;
        float py = Input.PointerPosition.Y * data.ratioDeviceH;
        for (int k = 1; k <= 3; k++)
        {
            var piece = FindWithTag(Tray.TagOf(k));
            if (piece == null || !(py < 200)) continue;
            float d = px - piece.LocalPosition.X;
            if (-50 < d && d < 50)
            {
                currentObj = piece;
                originPos = new Vector3(Tray.SlotX(data.scrW, k), Tray.SlotY, 0);
            }
        }
        if (currentObj != null)
        {
            currentObj.LocalScale = new Vector3(Tray.HeldScale, Tray.HeldScale, 1);
            // Drawn above the other tray pieces while held.
            currentObj.SetSiblingIndex(int.MaxValue);
        }
    }

    private void Hold(LoadDataClassic.Shared data)
    {
        var name = currentObj!.Name;
        float lift = name is "I41" or "I52" or "Sq9" ? 200 : 150;
        currentObj.LocalPosition = new Vector3(
            Input.PointerPosition.X * data.ratioDeviceW,
            Input.PointerPosition.Y * data.ratioDeviceH + lift / data.ratioDeviceH,
            0);
    }

    internal void Release()
    {
        BeginRelease();

        if (HightlightOnboard.IsReplace(Runtime))
        {
            if (currentObj != null)
            {
                if (Prefs.Get(Keys.IsPlaySoundSfx) == 1) SoundManager.Instance(Runtime)?.PlaySingle(failMove);
                Tray.PutBack(currentObj, originPos);
                currentObj = null;
            }
            return;
        }

        if (currentObj != null) AcceptedDrop();

        times = 0;

        GemStep();
    }

    private void AcceptedDrop()
    {
        var data = Data;

        // 1
        timesMoving += 1;

        // 2: the removal ends the probe's overlap, which resets the preview at the end of the frame.
        var piece = currentObj!;
        var name = piece.Name;
        var tag = piece.Tag;
        var parent = piece.Parent;
        Runtime.Destroy(piece);
        currentObj = null;

        // 3
        if (FindWithTag(tag) is { } tagged) tagged.Tag = "Untagged";
        switch (Tray.SlotOfTag(tag))
        {
            case 1:
                StartRoutine(MoveItem2());
                StartRoutine(MoveItem3());
                break;
            case 2:
                StartRoutine(MoveItem3());
                break;
        }

        // 4
        var kind = PieceCatalog.Lookup(name);
        scoreItem = kind != null ? rules.Place(kind, HightlightOnboard.listNameObjPublic(Runtime)) : 0;

        // 5: the pop-up shows the piece's points only, never the line bonus.
        TextBlock.Text!.Value = "+ " + scoreItem.ToString(CultureInfo.InvariantCulture);
        Runtime.Instantiate(TextBlock, parentTransform);

        // 6: drawn with the score before this drop's points.
        int range = Tray.RefillRange(listObj.Length, data.ClassicScore);
        int index = Services.Random.Range(0, range);
        objAddnew = Tray.CreatePiece(Runtime, listObj[index], parent, 3,
            new Vector3(Tray.SlotX(data.scrW, 3), Tray.SlotY, 0));

        // 7
        if (Prefs.Get(Keys.IsPlaySoundSfx) == 1) SoundManager.Instance(Runtime)?.PlaySingle(successMove);

        // 8
        beginScore = data.ClassicScore;
        data.ClassicScore = Saturating.Add(data.ClassicScore, Saturating.Add(scoreItem, BoardRules.LineBonus(times)));

        // 9
        Wait4SecondStart(data.ClassicScore);

        // 10
        if (rules.eatGems > 0)
        {
            int gems = Prefs.Add(Keys.TotalGems, rules.eatGems);
            if (Find("TotalGems")?.Text is { } t) t.Value = gems.ToString(CultureInfo.InvariantCulture);
            Prefs.Set(Keys.SaveToPost, 1);
        }

        // 11
        CheckGameOver();
        if (rules.blurItems == 3) EndSequence();
    }

    /// <summary>
    /// The no-fit check once a revive has emptied rows 7 to 9. Three empty rows can still leave no room for any
    /// tray piece (three upright five-bars), and then no drop is ever accepted to run the check: the game
    /// would go on for ever with nothing to play. It ends again here instead, with a new offer.
    /// </summary>
    public void CheckAfterRevive()
    {
        rules.blurItems = 0;
        if (CheckGameOver() == 3) EndSequence();
    }

    /// <summary>What every pointer release resets before the drop is judged.</summary>
    protected virtual void BeginRelease() => rules.BeginRelease();

    /// <summary>The no-fit check after an accepted drop; returns the number of tray pieces that fit nowhere.</summary>
    protected virtual int CheckGameOver() => rules.CheckGameOver();

    /// <summary>
    /// The step after every release that was not refused (times is already 0): Classic puts a gem on a filled
    /// cell when the drop count is a multiple of 10. The modes put their bombs and diamonds here.
    /// </summary>
    protected virtual void GemStep()
    {
        if (timesMoving % 10 != 0) return;
        if (PickFullSlot() is { } cell) SetImage(cell, rules.gems_sprite);
    }

    /// <summary>
    /// Collects the cells tagged "FullSlot" into <see cref="listFullPlaceholder"/> and picks one; the cell listed
    /// last is never chosen when there are two or more. Null when there is none.
    /// </summary>
    protected SceneObject? PickFullSlot()
    {
        listFullPlaceholder = Runtime.FindAllWithTag(BoardCells.FullSlot).ToArray();
        if (listFullPlaceholder.Length == 0) return null;
        int index = Services.Random.Range(0, listFullPlaceholder.Length - 1);
        return listFullPlaceholder[index];
    }

    protected static void SetImage(SceneObject cell, Sprite sprite)
    {
        cell.Image ??= new Image();
        cell.Image.Sprite = sprite;
    }

    public IEnumerator<Wait?> MoveItem2() => Tray.Slide(Runtime, 2);
    public IEnumerator<Wait?> MoveItem3() => Tray.Slide(Runtime, 3);

    // ------------------------------------------------------------------ score, end of game

    private void Wait4SecondStart(int score)
    {
        // The newest count-up owns the text, so the display always ends on the latest score.
        StopRoutine(_countUp);
        _countUp = StartRoutine(Wait4Second(score));
    }

    public IEnumerator<Wait?> Wait4Second(int score)
    {
        var text = Find("CurrentScore")?.Text;
        // Counted in long: a score at int.MaxValue must end the count, not wrap and count forever.
        for (long i = beginScore; i <= score; i++)
        {
            if (text != null) text.Value = i.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.05);
        }
    }

    /// <summary>The keys and events the end of the game is recorded under.</summary>
    protected virtual ModeKeys Mode => ModeKeys.Classic;

    /// <summary>No tray piece fits: stop the music, dim the tray, open the revive panel and count down.</summary>
    public void EndSequence() => StartEndSequence();

    /// <summary>
    /// The end sequence of this board's mode; false when an offer is already open (one at a time).
    /// <paramref name="afterFlags"/> runs right after the revive flags are cleared.
    /// </summary>
    protected bool StartEndSequence(Action? afterFlags = null) =>
        Modes.Revive.EndSequence.Start(this,
            new EndSetup(Mode, gameoverMusic, countdownSound, Rivivepanel, parentTransform),
            over => IsOver = over, afterFlags);
}
