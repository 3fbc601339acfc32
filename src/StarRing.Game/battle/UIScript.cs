using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Persistence;
using StarRing.Runs;
using StarRing.Services;

namespace StarRing.Battle;

/// <summary>
/// The battle HUD and the keeper of a battle's progress. Health, level, score and charges live in the HUD's own
/// controls: the HP bar's value, the level label, the score label and each skill button's badge. It levels the
/// player up and opens the level-up offer, spends and returns the charges of the three active skills, times the
/// freeze, ends the battle and saves the energy it earned, restarts it, and leads back to the home view. Touches
/// that no control takes land here and drive the joystick.
/// </summary>
public sealed partial class UIScript : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>A touch closer than this to any edge of the screen does not bring up the joystick.</summary>
    public const float EdgeMargin = 100f;

    /// <summary>Seconds a freeze lasts.</summary>
    public const float FreezeSeconds = 5f;

    /// <summary>Experience needed for the first level.</summary>
    public const int FirstLimit = 500;

    /// <summary>Energy each defeat whose experience reaches the HUD earns.</summary>
    public const int EnergyPerDefeat = 1;

    /// <summary>Seconds between asks whether the advert now plays.</summary>
    public const float AdPollSeconds = 0.2f;

    private const float HurtFlashSeconds = 0.35f;
    private const float LevelFlashSeconds = 0.3f;
    private const float LevelFlashPeak = 0.6f;
    internal static readonly Color HurtRed = Color.FromHex("#FF3040");

    public SceneObject Rocker = null!;

    /// <summary>The HP bar (a <see cref="ProgressBar"/>): 1 full, 0 dead.</summary>
    public SceneObject Hp = null!;

    /// <summary>The experience bar (a <see cref="ProgressBar"/>) towards the next level.</summary>
    public SceneObject Env = null!;

    public Button FreezingBtn = null!;

    /// <summary>The flame, whose object is the player's child "Fire".</summary>
    public Button FileBtn = null!;

    public Button RingBtn = null!;

    /// <summary>Charges left, one badge per active skill.</summary>
    public Label Freezingtext = null!;

    public Label Filetext = null!;

    public Label Ringtext = null!;

    public Label ScoreText = null!;

    public Button Restart = null!;

    public Button Return = null!;

    public Button Return1 = null!;

    /// <summary>Takes all three offers after an advert.</summary>
    public Button AllMoveUpBtn = null!;

    /// <summary>The offer's three choices, with their captions and pictures: entry j shows the j-th offer.</summary>
    public List<Button> buttons = [];

    public List<Label> texts = [];

    public List<Image> images = [];

    /// <summary>The three cards themselves: the grade and the change each offer shows, and the lit look that
    /// the mouse or a focus gives a card (<see cref="OfferCard.SetHighlighted"/>).</summary>
    public List<OfferCard> cards = [];

    /// <summary>The level-up panel.</summary>
    public SceneObject AddSkill = null!;

    /// <summary>The end panel.</summary>
    public SceneObject End = null!;

    public SceneObject Role = null!;

    /// <summary>The ring blast, in the battle frame: it stays where it was set off.</summary>
    public SceneObject Ring = null!;

    /// <summary>The player's level.</summary>
    public Label GoldNun = null!;

    /// <summary>Carries the advert presenter.</summary>
    public SceneObject Ad = null!;

    /// <summary>A touch that brought up the joystick is held.</summary>
    public bool IsRocker;

    /// <summary>The size of the canvas the HUD sits on, read on the first tick; the joystick maps touches into it.</summary>
    public Vector2 vector;

    /// <summary>Experience collected in the current level.</summary>
    public int LvDetail;

    /// <summary>Experience that completes the current level.</summary>
    public int Lvlimit = FirstLimit;

    public List<Skills> Skills = GlobalAttr.Skillss();

    /// <summary>The pending offers, in display order: each entry with its upgrade type (0 grade, 1 damage).</summary>
    public OrderedDictionary<Skills, int> sikllValues = [];

    public bool Isfrozen;

    /// <summary>Seconds left of the running freeze.</summary>
    public float frozenTime = FreezeSeconds;

    /// <summary>Energy earned in this battle: one per experience report.</summary>
    public int Energy;

    /// <summary>"MainStats" as read when the energy is saved.</summary>
    public OrderedDictionary<string, string> MainJson = [];

    /// <summary>Waiting for the advert that pays for all three offers.</summary>
    public bool IsAd;

    public float IsAdTime;

    /// <summary>The HP bar's fill, which flashes red on a hit, and its own colour.</summary>
    internal Image? HpFill;

    internal Color HpFillColor = Color.White;

    /// <summary>The end panel's score, best score and energy earned, filled as the battle ends.</summary>
    internal Label? EndScore;

    internal Label? EndBest;

    internal Label? EndEnergy;

    /// <summary>The red at the screen's edges that flashes with a hurt.</summary>
    internal Image? HurtVignette;

    /// <summary>The end panel's line with the time survived and the level reached.</summary>
    internal Label? EndRun;

    /// <summary>The survival clock on the HUD.</summary>
    internal Label? Clock;

    /// <summary>The end panel's own place, where it comes to rest as it rises.</summary>
    internal float EndPanelY;

    /// <summary>A full-screen dark veil that deepens over the moment after the fatal hit.</summary>
    internal Image? DeathVeil;

    /// <summary>A full-screen white veil that flashes as the level rises, over the panel fading in.</summary>
    internal Image? LevelFlash;

    // Offers that came while another was open; each opens once the one before has closed.
    private int _queuedOffers;
    private float _hurtFlash;
    private float _levelFlash;
    private float _dying;
    private float _endRise;
    private int _clockShown = -1;
    private CanvasGroup? _endGroup;
    private SpriteRenderer? _playerLook;
    private bool _advertHold;

    private Role? _role;
    private Generate? _spawner;
    private MainView? _view;
    private Upgrade? _upgrade;
    private ProgressBar? _hpBar;
    private ProgressBar? _envBar;
    private BattleAdPresenter? _ad;
    private CanvasGroup? _panelGroup;
    private ScreenShake? _shake;
    private readonly List<SceneObject> _found = [];
    private readonly Dictionary<string, Sprite> _offerSprites = [];

    private Role Player => _role ??= Role.GetComponent<Role>()!;

    private Generate Spawner => _spawner ??= GetComponent<Generate>()!;

    private MainView View => _view ??= GetComponent<MainView>()!;

    private Upgrade Table => _upgrade ??= GetComponent<Upgrade>()!;

    private ProgressBar HpBar => _hpBar ??= Hp.GetComponent<ProgressBar>()!;

    private ProgressBar EnvBar => _envBar ??= Env.GetComponent<ProgressBar>()!;

    private ScreenShake? Shake => _shake ??= GetComponent<ScreenShake>();

    private BattleAdPresenter Presenter => _ad ??= Ad.GetComponent<BattleAdPresenter>()!;

    /// <summary>
    /// The battle has ended: from the fatal hit until the next restart the end panel shows and the battle stands
    /// still behind it. Nothing spawns or moves again, no contact changes anything, and the score, level and bars
    /// keep the values the end panel and the saved best score were given.
    /// </summary>
    public bool IsOver => _dying > 0f || End.ActiveSelf;

    /// <summary>Seconds of this battle the world has run: not while an offer or an advert holds it, nor after the
    /// fatal hit. Tests set it to meet a battle at a late minute.</summary>
    public float Survived { get; internal set; }

    protected override void FirstTick()
    {
        SceneObject.SetAsLastSibling();
        vector = SceneObject.Parent?.GetComponent<UIRect>()?.Size ?? Vector2.Zero;

        Restart.AddListener(RestartClick);
        Return.AddListener(ReturnClick);
        Return1.AddListener(ReturnClick);
        RingBtn.AddListener(BtnOnClick);
        FileBtn.AddListener(Btn1OnClick);
        FreezingBtn.AddListener(Btn2OnClick);
        buttons[0].AddListener(MoveUpClick1);
        buttons[1].AddListener(MoveUpClick2);
        buttons[2].AddListener(MoveUpClick3);
        AllMoveUpBtn.AddListener(AllMoveUpClick);
    }

    /// <summary>Counts the seconds the world runs and shows them when the whole second changes.</summary>
    private void RunClock(float dt)
    {
        if (!IsOver && Player.IsMove)
        {
            Survived += dt;
        }
        var whole = (int)Survived;
        if (Clock != null && whole != _clockShown)
        {
            _clockShown = whole;
            Clock.SetClock(whole);
        }
    }

    protected override void Frame()
    {
        if (HeldByAdvert())
        {
            return;
        }
        RunRecorder.BattleFrame(this);

        OpenQueuedOffer();

        if (Isfrozen)
        {
            frozenTime -= GameTime.DeltaTime;
            if (frozenTime <= 0f)
            {
                frozenTime = FreezeSeconds;
                Isfrozen = false;
                Player.Allthaw();
            }
        }

        if (IsAd)
        {
            // The poll counts steps, not frame time, as it always has.
            IsAdTime += GameTime.PhysicsStep;
            if (IsAdTime > AdPollSeconds)
            {
                if (Presenter.ShowExpressRewardAd())
                {
                    AllMove();
                    IsAdTime = 0f;
                    IsAd = false;
                    _advertHold = Presenter.IsShowing;
                    if (_advertHold)
                    {
                        Player.Allstatic();
                    }
                }
                else
                {
                    Presenter.LoadExpressRewardAd();
                    IsAdTime = 0f;
                }
            }
        }

        RunClock(GameTime.DeltaTime);
        WatchParentBody(GameTime.DeltaTime);
        Feedback(GameTime.DeltaTime);
    }
}
