using System.Globalization;
using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Persistence;
using StarRing.Services;

namespace StarRing.Battle;

/// <summary>
/// The battle HUD and the keeper of a battle's progress. Health, level, score and charges live in the HUD's own
/// controls: the HP bar's value, the level label, the score label and each skill button's badge. It levels the
/// player up and opens the level-up offer, spends and returns the charges of the three active skills, times the
/// freeze, ends the battle and saves the energy it earned, restarts it, and leads back to the home view. Touches
/// that no control takes land here and drive the joystick.
/// </summary>
public sealed class UIScript : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>A touch closer than this to any edge of the screen does not bring up the joystick.</summary>
    public const float EdgeMargin = 100f;

    /// <summary>Seconds a freeze lasts.</summary>
    public const float FreezeSeconds = 5f;

    /// <summary>Experience needed for the first level.</summary>
    public const int FirstLimit = 500;

    /// <summary>Seconds between asks whether the advert now plays.</summary>
    public const float AdPollSeconds = 0.2f;

    private const float HurtFlashSeconds = 0.35f;
    private const float LevelFlashSeconds = 0.3f;
    private const float LevelFlashPeak = 0.6f;
    private static readonly Color HurtRed = Color.FromHex("#FF3040");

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

    /// <summary>A full-screen white veil that flashes as the level rises, over the panel fading in.</summary>
    internal Image? LevelFlash;

    // Offers that came while another was open; each opens once the one before has closed.
    private int _queuedOffers;
    private float _hurtFlash;
    private float _levelFlash;
    private bool _escapeHeld;
    private bool _advertHold;

    private Role? _role;
    private Generate? _spawner;
    private MainView? _view;
    private Upgrade? _upgrade;
    private ProgressBar? _hpBar;
    private ProgressBar? _envBar;
    private BattleAdPresenter? _ad;
    private CanvasGroup? _panelGroup;
    private readonly List<SceneObject> _found = [];
    private readonly Dictionary<string, Sprite> _offerSprites = [];

    private Role Player => _role ??= Role.GetComponent<Role>()!;

    private Generate Spawner => _spawner ??= GetComponent<Generate>()!;

    private MainView View => _view ??= GetComponent<MainView>()!;

    private Upgrade Table => _upgrade ??= GetComponent<Upgrade>()!;

    private ProgressBar HpBar => _hpBar ??= Hp.GetComponent<ProgressBar>()!;

    private ProgressBar EnvBar => _envBar ??= Env.GetComponent<ProgressBar>()!;

    private BattleAdPresenter Presenter => _ad ??= Ad.GetComponent<BattleAdPresenter>()!;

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
        _escapeHeld = Input.IsKeyDown("Escape");
    }

    protected override void Frame()
    {
        if (HeldByAdvert())
        {
            return;
        }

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

        Feedback(GameTime.DeltaTime);

        // Escape leaves like the return button, once per press.
        var escape = Input.IsKeyDown("Escape");
        var pressed = escape && !_escapeHeld;
        _escapeHeld = escape;
        if (pressed)
        {
            ReturnClick();
        }
    }

    // ---- health, experience, score ----

    /// <summary>Takes <paramref name="Blood"/> of the full bar; health must stay above 0, or the battle ends.</summary>
    public void BloodLoss(float Blood)
    {
        var v = HpBar.Value;
        _hurtFlash = HurtFlashSeconds;
        if (v - Blood > 0f)
        {
            HpBar.Value = v - Blood;
            return;
        }
        HpBar.Value = 0f;
        Player.IsMove = false;
        Spawner.IsEnemy = false;
        End.SetActive(true);
        SaveEnergy();
        View.RenewAchievement(0, ScoreText.Text);
        ShowResult();
    }

    private void ShowResult()
    {
        if (EndScore != null)
        {
            EndScore.Text = ScoreText.Text;
        }
        if (EndBest != null)
        {
            var board = View.achievement.Scoreboard;
            EndBest.Text = "最高分  " + (board.Count > 0 ? board[0] : 0).ToString(CultureInfo.InvariantCulture);
        }
        if (EndEnergy != null)
        {
            EndEnergy.Text = "获得能量  +" + Energy.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ReturnBlood(float Blood)
    {
        var v = HpBar.Value;
        HpBar.Value = v + Blood < 1f ? v + Blood : 1f;
    }

    /// <summary>Experience from one defeat. Reaching the limit raises the level, drops the surplus, opens the
    /// spawner's channels of the new level and offers an upgrade.</summary>
    public void AddRold(int Gold)
    {
        LvDetail += Gold;
        Energy++;
        if (LvDetail < Lvlimit)
        {
            EnvBar.Value += (float)Gold / Lvlimit;
            return;
        }

        LvDetail = 0;
        Lvlimit = NextLimit(Lvlimit);
        var level = int.Parse(GoldNun.Text, CultureInfo.InvariantCulture);
        if (level == 3)
        {
            Spawner.BodyCharge = true;
        }
        if (level == 8)
        {
            Spawner.Charge = true;
        }
        GoldNun.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        EnvBar.Value = 0f;
        var channel = ChannelOpenedAt(level + 1);
        if (channel >= 0)
        {
            Spawner.Isenemytime[channel] = true;
        }
        _levelFlash = LevelFlashSeconds;
        MoveUp();
    }

    /// <summary>Half as much again, rounded in single precision with halves to the even neighbour; it stops growing
    /// at the largest integer rather than wrapping round to a negative limit.</summary>
    public static int NextLimit(int limit)
    {
        var next = MathF.Round(limit * 1.5f, MidpointRounding.ToEven);
        return next >= int.MaxValue ? int.MaxValue : (int)next;
    }

    /// <summary>The spawner channel that opens when the player reaches <paramref name="level"/>, or −1. Channel 9
    /// opens before 7 and 8.</summary>
    public static int ChannelOpenedAt(int level) => level switch
    {
        2 => 1,
        4 => 2,
        6 => 3,
        8 => 4,
        10 => 5,
        12 => 6,
        15 => 9,
        20 => 7,
        22 => 8,
        30 => 10,
        _ => -1,
    };

    public void AddScore(int Score)
    {
        var score = int.Parse(ScoreText.TextSpan, CultureInfo.InvariantCulture);
        ScoreText.SetNumber(score + Score);
    }

    /// <summary>Adds the battle's energy to "MainStats", or writes a new file with the stat levels at 0.</summary>
    public void SaveEnergy()
    {
        MainJson = [];
        Common.DicDataRead(ref MainJson, "MainStats", "");
        if (MainJson.Count > 0)
        {
            MainStats.AddEnergy(MainJson, Energy);
        }
        else
        {
            MainJson.Add("Energy", Energy.ToString(CultureInfo.InvariantCulture));
            MainJson.Add("Move", "0");
            MainJson.Add("EXP", "0");
            MainJson.Add("Hurt", "0");
            MainJson.Add("Hp", "0");
        }
        Common.SaveTxtFile(Common.DicToJson(MainJson), "MainStats", "");
    }

    // ---- active skills ----

    /// <summary>Sets off the ring blast where the player stands; nothing while a blast is under way.</summary>
    public void BtnOnClick()
    {
        if (Ring.ActiveSelf)
        {
            return;
        }
        Ring.LocalPosition = Role.LocalPosition;
        Ring.GetComponent<CircleCollider2D>()!.Radius = 20f;
        Ring.SetActive(true);
        Spend(RingBtn, Ringtext);
    }

    /// <summary>Lights the flame for its ten seconds; nothing while it burns.</summary>
    public void Btn1OnClick()
    {
        var fire = Role.FindChild("Fire")!;
        if (fire.ActiveSelf)
        {
            return;
        }
        fire.GetComponent<Skill>()!.FireTime = 0f;
        fire.SetActive(true);
        Spend(FileBtn, Filetext);
    }

    /// <summary>Freezes every enemy. A second press during a freeze freezes again and spends a charge, but the
    /// freeze still ends five seconds after the first.</summary>
    public void Btn2OnClick()
    {
        Player.Allfrozen();
        Isfrozen = true;
        Spend(FreezingBtn, Freezingtext);
    }

    /// <summary>The last charge hides the button; its badge keeps "1" for when a pick brings it back.</summary>
    private static void Spend(Button button, Label charges)
    {
        if (charges.Text == "1")
        {
            button.SceneObject.SetActive(false);
            return;
        }
        charges.Text = (int.Parse(charges.Text, CultureInfo.InvariantCulture) - 1).ToString(CultureInfo.InvariantCulture);
    }

    private static void GiveCharge(Button button, Label charges)
    {
        if (button.SceneObject.ActiveSelf)
        {
            charges.Text = (int.Parse(charges.Text, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
            return;
        }
        button.SceneObject.SetActive(true);
    }

    // ---- the level-up offer ----

    /// <summary>
    /// Stops the battle and offers three different catalogue entries, each with a random upgrade type. An offer
    /// that comes while one is open (a chest touched meanwhile) waits and opens as soon as that one closes; none
    /// opens once the battle is over.
    /// </summary>
    public void MoveUp()
    {
        // A chest the dead player still touches would open an offer over the end panel, and its pick would set the
        // dead player moving again.
        if (End.ActiveSelf)
        {
            return;
        }
        if (sikllValues.Count > 0)
        {
            _queuedOffers++;
            return;
        }
        AddSkill.SetActive(true);
        Player.Allstatic();

        Span<int> drawn = [-1, -1, -1];
        for (var k = 0; k < 3; k++)
        {
            int position;
            do
            {
                position = Rng.Range(0, Skills.Count);
            }
            while (drawn.Contains(position));
            drawn[k] = position;
            sikllValues.Add(Skills[position], Rng.Range(0, 2));
        }

        for (var j = 0; j < sikllValues.Count && j < texts.Count; j++)
        {
            var (e, v) = sikllValues.GetAt(j);
            texts[j].Text = Caption(e, v);
            images[j].Sprite = OfferSprite(e.ImageName);
        }
    }

    /// <summary>What a pick will do: an active skill by name; a passive one "…技能Lv+1" when it is granted or gains a
    /// grade, "…伤害Lv+1" when it gains damage.</summary>
    private string Caption(Skills e, int v)
    {
        if (e.SkillsType == 1)
        {
            return e.SkillsCode;
        }
        var o = Player.SkillGames[e.SkillsCount - 1];
        var damage = o.ActiveSelf && (o.GetComponent<Skill>()!.Grade >= 5 || v == 1);
        return e.SkillsCode + (damage ? "伤害" : "技能") + "Lv+1";
    }

    private Sprite? OfferSprite(string imageName)
    {
        if (_offerSprites.TryGetValue(imageName, out var sprite))
        {
            return sprite;
        }
        var texture = Resources.Load<Texture>("Image/Material/" + imageName);
        if (texture == null)
        {
            Log.Warning($"no offer picture \"Image/Material/{imageName}\"");
            return null;
        }
        sprite = new Sprite(texture, imageName) { Pivot = new Vector2(0.5f, 0.5f) };
        _offerSprites[imageName] = sprite;
        return sprite;
    }

    public void MoveUpClick1() => Upgradeskills(0, true);

    public void MoveUpClick2() => Upgradeskills(1, true);

    public void MoveUpClick3() => Upgradeskills(2, true);

    /// <summary>Closes the panel, resumes the battle and applies the offer at <paramref name="type"/>;
    /// <paramref name="IsClear"/> ends the offer.</summary>
    public void Upgradeskills(int type, bool IsClear)
    {
        AddSkill.SetActive(false);
        Player.Allmove();
        if (type >= 0 && type < sikllValues.Count)
        {
            var (e, v) = sikllValues.GetAt(type);
            if (e.SkillsType == 0)
            {
                View.Sword += Table.UpgradeAdd(e.SkillsCount, v);
            }
            else
            {
                switch (e.SkillsName)
                {
                    case "Ring":
                        GiveCharge(RingBtn, Ringtext);
                        break;
                    case "File":
                        GiveCharge(FileBtn, Filetext);
                        break;
                    case "Freezing":
                        GiveCharge(FreezingBtn, Freezingtext);
                        break;
                }
            }
        }
        if (IsClear)
        {
            sikllValues.Clear();
            // A single pick ends the wait for the advert too: left waiting, the advert would play later unasked
            // and take all three offers of the next level-up for nothing.
            IsAd = false;
            IsAdTime = 0f;
        }
    }

    /// <summary>Starts asking for the advert; the panel stays open until it plays or a single pick is made.</summary>
    public void AllMoveUpClick()
    {
        IsAd = true;
        Presenter.LoadExpressRewardAd();
    }

    /// <summary>The advert plays: all three offers apply, in display order.</summary>
    public void AllMove()
    {
        Upgradeskills(0, false);
        Upgradeskills(1, false);
        Upgradeskills(2, false);
        sikllValues.Clear();
    }

    /// <summary>
    /// The offers apply the moment the advert starts, but the battle waits behind the advert's full screen: nothing
    /// of the HUD runs and the world stays stopped until the advert closes. The stop is renewed every frame, since a skill the offers just granted starts itself on its
    /// first tick. Back in play, the world moves again unless another offer or the end panel is open by then.
    /// </summary>
    private bool HeldByAdvert()
    {
        if (!_advertHold)
        {
            return false;
        }
        _escapeHeld = Input.IsKeyDown("Escape");
        if (Presenter.IsShowing)
        {
            Player.Allstatic();
            return true;
        }
        _advertHold = false;
        if (!AddSkill.ActiveSelf && !End.ActiveSelf)
        {
            Player.Allmove();
        }
        return false;
    }

    /// <summary>
    /// A waiting offer opens on the HUD's first frame after the one before it closed. That frame comes after the
    /// first tick of a skill the pick just granted, which starts the skill running, so the stop reaches it too. An
    /// offer still waiting when the battle is over is dropped: a pick would set a dead player moving again.
    /// </summary>
    private void OpenQueuedOffer()
    {
        if (_queuedOffers == 0 || sikllValues.Count > 0)
        {
            return;
        }
        if (End.ActiveSelf)
        {
            _queuedOffers = 0;
            return;
        }
        _queuedOffers--;
        MoveUp();
    }

    // ---- restart and return ----

    /// <summary>
    /// A new battle: the world is cleared at once, skills and stats go back to the start, the spawner and the view
    /// start again. A freeze, an advert wait or offers still pending from the battle before end here, so the new
    /// battle starts clean.
    /// </summary>
    public void RestartClick()
    {
        if (Isfrozen)
        {
            Isfrozen = false;
            frozenTime = FreezeSeconds;
            Player.Allthaw();
        }
        IsAd = false;
        IsAdTime = 0f;
        sikllValues.Clear();
        _queuedOffers = 0;

        var battle = SceneObject.FindChild("Battle")!;
        DestroyChildren(battle, "Enemy");
        DestroyChildren(SceneObject.FindChild("Hinder")!, "");
        DestroyChildren(battle, "Chest");
        DestroyChildren(SceneObject.FindChild("RoleParticle")!, "");

        Table.UpgradeAdd(0, 0);
        HpBar.Value = 1f;
        Player.IsMove = true;
        AddSkill.SetActive(false);
        Spawner.ReStart();
        View.Restart();
        End.SetActive(false);
        GoldNun.Text = "1";
        LvDetail = 0;
        EnvBar.Value = 0f;
        Lvlimit = FirstLimit;
        Energy = 0;
        ScoreText.Text = "0";
        FileBtn.SceneObject.SetActive(true);
        FreezingBtn.SceneObject.SetActive(true);
        RingBtn.SceneObject.SetActive(true);
        Ring.SetActive(false);
        Freezingtext.Text = "1";
        Filetext.Text = "1";
        Ringtext.Text = "1";

        _hurtFlash = 0f;
        _levelFlash = 0f;
        Feedback(0f);
    }

    private void DestroyChildren(SceneObject parent, string keyword)
    {
        _found.Clear();
        GameHelper.Collect(parent, false, false, keyword, _found);
        foreach (var o in _found)
        {
            o.DestroyNow();
        }
        _found.Clear();
    }

    /// <summary>Back to the home view, which offers to continue only a battle that is not over (0).</summary>
    public void ReturnClick()
    {
        var views = UIManager.instance;
        views.CloseView("MainView");
        views.OpenView("HomePage", [End.ActiveSelf ? 1 : 0]);
    }

    // ---- the joystick's touches ----

    /// <summary>A touch away from the edges brings the joystick up under the finger.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        var x = e.Position.X;
        var y = e.Position.Y;
        float w = Screen.Width;
        float h = Screen.Height;
        if (x >= EdgeMargin && w - x >= EdgeMargin && y >= EdgeMargin && h - y >= EdgeMargin)
        {
            IsRocker = true;
            Rocker.SetActive(true);
            Rocker.LocalPosition = new Vector3((x * vector.X / w) - (vector.X / 2f), (y * vector.Y / h) - (vector.Y / 2f), 0f);
            return;
        }
        Log.Info("不行");
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsRocker)
        {
            Rocker.GetComponent<RockerScript>()!.Drag(new Vector3(e.Position, 0f));
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsRocker)
        {
            IsRocker = false;
            Rocker.GetComponent<RockerScript>()!.RockerOnPointerUp();
        }
    }

    // ---- feel ----

    /// <summary>Fades the hurt flash out of the HP bar and the level-up flash off the screen while the offer panel
    /// fades in under it, so the stop reads as a reward.</summary>
    private void Feedback(float dt)
    {
        if (HpFill != null && (_hurtFlash > 0f || dt == 0f))
        {
            _hurtFlash = MathF.Max(0f, _hurtFlash - dt);
            HpFill.Color = Mix(HpFillColor, HurtRed, _hurtFlash / HurtFlashSeconds);
        }
        if (_levelFlash > 0f || dt == 0f)
        {
            _levelFlash = MathF.Max(0f, _levelFlash - dt);
            var t = _levelFlash / LevelFlashSeconds;
            if (LevelFlash != null)
            {
                LevelFlash.SceneObject.SetActive(t > 0f);
                LevelFlash.Color = LevelFlash.Color.WithAlpha(LevelFlashPeak * t);
            }
            if ((_panelGroup ??= AddSkill.GetComponent<CanvasGroup>()) != null)
            {
                _panelGroup!.Alpha = 1f - t;
            }
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
