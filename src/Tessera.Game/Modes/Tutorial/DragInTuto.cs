using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;

namespace Tessera.Game.Modes.Tutorial;

/// <summary>
/// The tutorial's board controller: Classic's pick-up, drag, preview verdict, placement, line check and clear
/// animation (through the shared <see cref="BoardRules"/>), with the tutorial's differences marked
/// "Tutorial:" where they sit. One piece at a time, always tagged "MovingItem1" and dealt in the middle of
/// the tray; each accepted release runs the next step of <see cref="TutorialBoard.Script"/>; a pointing hand
/// hints where the piece goes; after the fourth drop a congratulation shows and the chosen mode follows.
/// No score, diamonds, counters or events are written.
/// </summary>
public sealed class DragInTuto : Behaviour
{
    /// <summary>Class-wide state.</summary>
    public sealed class Shared
    {
        /// <summary>The running hint animation.</summary>
        public Sequence? mysequence;
    }

    public static Shared Of(Runtime rt) => rt.ClassState<Shared>();

    /// <summary>Where the hand waits, hidden, between hints (below the tray).</summary>
    public static readonly Vector3 HandHome = new(50, -560, 0);
    public static readonly Vector3 HandShown = new(90, 90, 1);

    public SceneObject? currentObj;
    /// <summary>The template of the piece to deal next, or null.</summary>
    public SceneObject? objAddnew;
    public Vector3 originPos;
    /// <summary>Cells of the piece placed last: shown in the pop-up, never added to a score.</summary>
    public int scoreItem;
    /// <summary>Accepted releases so far; drives the script.</summary>
    public int timesMoving;
    /// <summary>True until the completion has run.</summary>
    public bool flagUpdate = true;
    /// <summary>Asks the next hint timer to hide the hand at once instead of waiting.</summary>
    public bool isKillSequeen;

    public AudioClip successMove = Clips.Move;
    public AudioClip failMove = Clips.RefusedMove;
    public AudioClip gameoverMusic = Clips.GameOver;
    /// <summary>The empty-cell image the script opens its areas with.</summary>
    public Sprite defaultSprite = Sprites.Elements[0];

    /// <summary>Template of the score pop-up, created under <see cref="parentTransform"/>.</summary>
    public SceneObject TextBlock = null!;
    public SceneObject parentTransform = null!;
    /// <summary>The completion panel, scaled 0 until the fourth drop.</summary>
    public SceneObject Congratulation = null!;
    public SceneObject handTransform = null!;
    /// <summary>The line above the board that says what to do now (optional).</summary>
    public SceneObject? caption;
    /// <summary>Piece templates of the script; entries 0 and 1 are used.</summary>
    public SceneObject[] listObj = Array.Empty<SceneObject>();

    /// <summary>The shared board rules with their per-drop values (times, eatGems, the two offsets).</summary>
    public BoardRules rules = null!;

    public int times => rules.times;
    public int eatGems => rules.eatGems;
    public int remind4ClearY => rules.remind4ClearY;
    public int remind4ClearX => rules.remind4ClearX;

    public Sequence? mysequence
    {
        get => Of(Runtime).mysequence;
        set => Of(Runtime).mysequence = value;
    }

    private LoadDataClassic.Shared Data => LoadDataClassic.Of(Runtime);

    public override void Start()
    {
        rules ??= new BoardRules(this);
        LoadDataClassic.EnsureLoaded(Runtime);
        // Tutorial: the board is the scene's own, not an empty one, and the script's areas count as open.
        TutorialBoard.CountLines(Runtime);

        // 1: the back key does nothing here.
        Prefs.Set(Keys.ScreenName, ScreenNames.Tutorial);

        // 2
        if (Prefs.Get(Keys.StopMusic) == 1 && Prefs.Get(Keys.IsPlayBgMusic) == 1)
        {
            SoundManager.Instance(Runtime)?.PlayMusic();
            Prefs.Set(Keys.StopMusic, 0);
        }

        // 3
        if (Find("Canvas") is { } canvas) dragPrefab.newScale(canvas, Input.ScreenWidth, Input.ScreenHeight);

        // 4
        Hint(TutorialBoard.FirstHintHeight);
        StartRoutine(Wait1Second());
    }

    public override void Update()
    {
        DragPrefab();
        CompletionTest();
    }

    // ------------------------------------------------------------------ pointer handling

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

        if (Input.PointerWentDown) Press(data);
        if (Input.PointerDown && currentObj != null) Hold(data);
        if (Input.PointerWentUp) Release(data);
    }

    private void Press(LoadDataClassic.Shared data)
    {
        float px = Input.PointerPosition.X * data.ratioDeviceW;
        float py = Input.PointerPosition.Y * data.ratioDeviceH;
        // Tutorial: only the one piece, tagged "MovingItem1", and it always returns to the middle of the tray.
        var piece = FindWithTag(Tray.TagOf(1));
        if (piece != null && py < 200)
        {
            float d = px - piece.LocalPosition.X;
            if (-50 < d && d < 50)
            {
                currentObj = piece;
                originPos = new Vector3(data.scrW * 0.5f, Tray.SlotY, 0);
            }
        }
        if (currentObj != null)
        {
            currentObj.LocalScale = new Vector3(Tray.HeldScale, Tray.HeldScale, 1);
            currentObj.SetSiblingIndex(int.MaxValue);
        }
    }

    private void Hold(LoadDataClassic.Shared data)
    {
        float lift = currentObj!.Name is "I41" or "I52" or "Sq9" ? 200 : 150;
        currentObj.LocalPosition = new Vector3(
            Input.PointerPosition.X * data.ratioDeviceW,
            Input.PointerPosition.Y * data.ratioDeviceH + lift / data.ratioDeviceH,
            0);
    }

    private void Release(LoadDataClassic.Shared data)
    {
        // Tutorial: no per-release reset of the line-check offsets, blurItems or eatGems. The offsets keep
        // what every earlier drop of the tutorial added to them.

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

        AcceptedRelease(data);
    }

    private void AcceptedRelease(LoadDataClassic.Shared data)
    {
        // 1: the running hint goes at once.
        isKillSequeen = true;
        StartRoutine(Wait1Second());

        // 2: counted also when nothing is held.
        timesMoving += 1;

        // 3
        if (currentObj == null) return;

        // 4
        var piece = currentObj;
        var name = piece.Name;
        var parent = piece.Parent;
        Runtime.Destroy(piece);
        currentObj = null;
        if (FindWithTag(Tray.TagOf(1)) is { } tagged) tagged.Tag = "Untagged";

        // 5: placed as in Classic, but no score, line bonus, gem payout or fit test follows.
        var kind = PieceCatalog.Lookup(name);
        if (kind == null) return;
        scoreItem = rules.Place(kind, HightlightOnboard.listNameObjPublic(Runtime));
        TextBlock.Text!.Value = "+ " + scoreItem.ToString(CultureInfo.InvariantCulture);
        Runtime.Instantiate(TextBlock, parentTransform);

        // 6: the script's next step.
        objAddnew = null;
        if (TutorialBoard.Script.TryGetValue(timesMoving, out var step))
        {
            foreach (var cellName in step.Opened)
            {
                if (Find(cellName) is not { } cell) continue;
                cell.Image ??= new Image();
                cell.Image.Sprite = defaultSprite;
                cell.Tag = BoardCells.EmptySlot;
            }
            Runtime.Tweens.ScaleTo(handTransform, HandShown, 0.2);
            Hint(step.HintHeight);
            StartRoutine(Wait1Second());
            objAddnew = listObj[step.Template];
            if (caption?.Text is { } t) t.Value = step.Caption;
        }

        // 7
        if (objAddnew != null)
            Tray.CreatePiece(Runtime, objAddnew, parent, 1, new Vector3(data.scrW * 0.5f, Tray.SlotY, 0));

        // 8
        if (Prefs.Get(Keys.IsPlaySoundSfx) == 1) SoundManager.Instance(Runtime)?.PlaySingle(successMove);
    }

    // ------------------------------------------------------------------ the hand

    /// <summary>The hand slides up from where it is to height h over 2 s, three times, each from the same start.</summary>
    public void Hint(float h)
    {
        var sequence = Runtime.Tweens.Sequence()
            .Insert(0, Tween.MoveY(handTransform, h, 2))
            .SetLoops(3, LoopType.Restart);
        mysequence = Runtime.Tweens.Play(sequence);
    }

    /// <summary>
    /// The hint timer. Asked to (<see cref="isKillSequeen"/>, read once when it starts) it hides the hand at
    /// once; otherwise it waits 6 s and then hides the hand and stops whichever hint is running by then. A
    /// waiting timer is never cancelled, so it may cut short a hint that started after it.
    /// </summary>
    public IEnumerator<Wait?> Wait1Second()
    {
        if (isKillSequeen)
        {
            handTransform.LocalScale = Vector3.Zero;
            mysequence?.Kill();
            handTransform.LocalPosition = HandHome;
            isKillSequeen = false;
            yield break;
        }
        yield return Wait.Seconds(6);
        Runtime.Tweens.ScaleTo(handTransform, Vector3.Zero, 0.01);
        mysequence?.Kill();
        handTransform.LocalPosition = HandHome;
    }

    // ------------------------------------------------------------------ the end

    private void CompletionTest()
    {
        if (timesMoving != 4 || !flagUpdate) return;
        if (Prefs.Get(Keys.IsPlaySoundSfx) == 1) SoundManager.Instance(Runtime)?.PlaySingle(gameoverMusic);
        flagUpdate = false;
        if (Find("ButtonClose") is { } skip) skip.ActiveSelf = false;
        ShowCongratulation();
    }

    public void ShowCongratulation() =>
        Runtime.Tweens.ScaleTo(Congratulation, Vector3.One, 0.15).OnComplete(() => StartRoutine(wait3s()));

    public IEnumerator<Wait?> wait3s()
    {
        yield return Wait.Seconds(3);
        ContinueWithChosenMode();
    }

    /// <summary>The skip button: leaves at once for the mode chosen before the tutorial.</summary>
    public void SkipTuto()
    {
        mysequence?.Kill();
        ContinueWithChosenMode();
    }

    /// <summary>An empty "GameMode1" (the tutorial chosen from the menu) ends in the main menu.</summary>
    private void ContinueWithChosenMode()
    {
        Prefs.Set(Keys.GameMode, Prefs.Get(Keys.GameMode1));
        Runtime.LoadScene(SceneNames.LoadingClassic);
    }
}
