using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Persistence;

namespace StarRing.Battle;

/// <summary>
/// Every enemy: chasers, ring trees, charge-wave members, the parent body and the enemies it ejects, told apart
/// by their flags. Values marked "template" come from the enemy's template.
/// <para>Up to a thousand of these live at once, so everything a step, a contact or a trigger needs is looked up
/// once on the first tick; only a hit builds a string (its damage label).</para>
/// </summary>
public sealed partial class Enemy : Component
{
    /// <summary>An enemy further than this from the player on either axis is lost (trees just stop).</summary>
    public const float Leash = 6000f;

    /// <summary>Physics steps between a hit and its bar drop; the enemy ignores hits until then.</summary>
    public const int HitSteps = 5;

    /// <summary>A charge member vanishes once it has rushed this many seconds.</summary>
    public const float ChargeSeconds = 4f;

    /// <summary>A charge-wave member rushes at this share of <see cref="ChargeZ"/> per second.</summary>
    public const float ChargePace = 0.5f;

    /// <summary>The parent body emits every this many seconds, and the tier it emits rises every
    /// <see cref="ParentTierSeconds"/>, up to tier 10.</summary>
    public const float ParentEmitSeconds = 3.5f;

    public const float ParentTierSeconds = 20f;

    /// <summary>The parent body rises 0.3 units a step until its centre is this far below the player.</summary>
    public const float ParentRestY = -550f;

    /// <summary>Damage labels sit this far from the enemy, on the player's side.</summary>
    public const float LabelOffset = 40f;

    /// <summary>Frames a hit shows the white silhouette: long enough to see, short enough not to hide the colour.</summary>
    public const int FlashFrames = 2;

    /// <summary>Seconds the HP bar stays up after a hit; the crowd shows bars only where the fight is.</summary>
    public const float BarSeconds = 1.5f;

    /// <summary>How far a hit knocks the enemy's picture back, in pixels, and for how many frames it settles.</summary>
    public const float RecoilPixels = 7f;

    public const int RecoilFrames = 6;

    /// <summary>The most defeat pops alive at once under "RoleParticle"; past that the oldest is reused.</summary>
    public const int PopPool = 48;

    /// <summary>The player, found on the first tick.</summary>
    public SceneObject? playerUnit;

    public Rigidbody2D? rb;

    /// <summary>Template: speed towards the player.</summary>
    public float runSpeed;

    /// <summary>Template: the enemy's own HP bar, shown from the first hit.</summary>
    public SceneObject? Hp;

    /// <summary>Template: the enemy may move; the player's switches clear and set it on every non-tree enemy.</summary>
    public bool Move;

    /// <summary>Template: maximum hit points.</summary>
    public float Dehp;

    /// <summary>Template: damage to the player on contact, as a fraction of the player's HP bar.</summary>
    public float Hurt;

    /// <summary>Template: experience given on defeat.</summary>
    public int Gold;

    /// <summary>Template: score given on defeat.</summary>
    public int Score;

    /// <summary>Percent chance of dropping a chest on defeat.</summary>
    public float Chance = 50f;

    /// <summary>Template: a ring tree. Trees keep their own <see cref="Move"/> through the player's switches.</summary>
    public bool IsTree;

    public bool IsCharge;

    /// <summary>Template: the parent body.</summary>
    public bool IsParent;

    /// <summary>Ejected by a parent body.</summary>
    public bool IsBodyEnemy;

    public Vector2 BodyVector = Vector2.Zero;

    /// <summary>Ejection time left, which is also the ejection's speed factor.</summary>
    public float BodyTime = 1f;

    public Vector2 ChargeZ;

    /// <summary>Faces right.</summary>
    public bool IsLR = true;

    public float ChargeTime;

    public int DamageNum;

    /// <summary>For a parent body: the tier index of what it emits.</summary>
    public int EnemyType;

    public float EnemyTypeTime;

    /// <summary>A hit is pending.</summary>
    public bool IsLoss;

    public int IsLossTime;

    public float LossNum;

    /// <summary>Template: the white silhouette shown for a moment when a hit lands.</summary>
    public Sprite? HitSprite;

    /// <summary>Template: the colour of the pop a defeat leaves behind.</summary>
    public Color BurstColor = Color.White;

    /// <summary>Template: the size of that pop, in multiples of its 96-unit picture.</summary>
    public float BurstScale = 1f;

    private Role? _role;
    private Rigidbody2D? _playerBody;
    private RockerScript? _rocker;
    private MainView? _view;
    private Generate? _spawner;
    private UIScript? _hud;
    private ProgressBar? _bar;
    private SceneObject? _battle;
    private SceneObject? _drop;
    private SceneObject? _particles;
    private Template? _damage;
    private SpriteRenderer? _look;
    private Skill? _darts;
    private Skill? _bull;
    private Skill? _airRaid;
    private Skill? _crescent;
    private int _hurtLevel;
    private int _flash;
    private Sprite? _unflashed;
    private DrawOffset? _offset;
    private Vector2 _recoilAway;
    private int _recoil;
    private float _barLeft;

    // Set once the enemy is defeated or lost, so hits and steps still arriving in the frame before it goes
    // neither pay out twice nor count it gone twice.
    private bool _gone;

    protected override void FirstTick()
    {
        playerUnit = SceneObject.Find("Role");
        rb = GetComponent<Rigidbody2D>();
        Hp?.SetActive(false);
        _offset = GetComponent<DrawOffset>();
        if (_offset != null)
        {
            _offset.Offset = Vector2.Zero;
        }

        _bar = Hp?.GetComponent<ProgressBar>();
        _look = GetComponent<Animaiton>()?.render ?? GetComponent<SpriteRenderer>();
        _damage = Resources.Load<Template>(Content.DamageLabel.Path);
        _drop = SceneObject.Find("Drop");
        var root = SceneObject.Find("MainView(Clone)");
        _view = root?.GetComponent<MainView>();
        _hud = root?.GetComponent<UIScript>();
        // The parent body reaches the spawner through its grandparent, the battle view root, like everyone else.
        _spawner = (IsParent ? SceneObject.Parent?.Parent : root)?.GetComponent<Generate>() ?? root?.GetComponent<Generate>();
        _particles = root?.FindChild("RoleParticle");
        if (playerUnit != null)
        {
            _battle = playerUnit.Parent;
            _role = playerUnit.GetComponent<Role>();
            _playerBody = playerUnit.GetComponent<Rigidbody2D>();
            _rocker = _role?.Rockel?.GetComponent<RockerScript>();
            _darts = playerUnit.FindChild("Darts")?.GetComponent<Skill>();
            _bull = playerUnit.FindChild("Bull")?.GetComponent<Skill>();
            _airRaid = playerUnit.FindChild("AirRaid")?.GetComponent<Skill>();
            _crescent = playerUnit.FindChild("Crescent")?.GetComponent<Skill>();
        }
        if (_role != null)
        {
            _hurtLevel = Common.IntValue(_role.MainJson, "Hurt");
        }
    }

    protected override void Frame()
    {
        if (_flash > 0 && --_flash == 0 && _look != null && _look.Sprite == HitSprite)
        {
            _look.Sprite = _unflashed;
        }
        if (_recoil > 0 && _offset != null)
        {
            _recoil--;
            _offset.Offset = _recoilAway * (RecoilPixels * _recoil / RecoilFrames);
        }
        if (_barLeft > 0f)
        {
            _barLeft -= GameTime.DeltaTime;
            if (_barLeft <= 0f && Hp != null && !_gone)
            {
                Hp.SetActive(false);
            }
        }
        if (!IsParent || playerUnit == null)
        {
            return;
        }
        // The player turns only about z, so this keeps the parent body upright; a mirrored player would mirror it.
        SceneObject.LocalRotation = playerUnit.LocalEulerAngles.Y == 180f
            ? SceneObject.FromEuler(0f, 180f, 0f)
            : Quaternion.Identity;
    }

    /// <summary>Where the enemy stands in the battle frame, which labels, chests and pops share. Enemies under
    /// "Battle" are there already; the parent body lives in the screen-fixed layer.</summary>
    private Vector3 InBattle()
    {
        if (_battle == null || SceneObject.Parent == _battle)
        {
            return SceneObject.LocalPosition;
        }
        return _battle.InverseTransformPoint(SceneObject.Position);
    }
}
