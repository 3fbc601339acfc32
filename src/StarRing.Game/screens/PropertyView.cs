using System.Globalization;
using StarRing.Content;
using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Persistence;

namespace StarRing.Screens;

/// <summary>
/// Where energy earned in battles buys the four permanent stat levels kept in "MainStats": movement speed,
/// experience gain, damage and health, ten levels each, the next one costing 100 × level + 100. Every purchase
/// rewrites the file at once, so leaving needs no saving; every opening reads it again, so energy banked in a battle
/// since the last visit shows.
/// </summary>
public sealed class PropertyView : BaseUI
{
    /// <summary>The stored level that ends an upgrade. A stored text, compared as text: a hand-edited "11" is not
    /// the top and can be bought on from.</summary>
    public const string TopLevel = "10";

    /// <summary>The "MainStats" keys of the four upgrades, in the order of every list of the view.</summary>
    private static readonly string[] s_keys = ["Move", "EXP", "Hurt", "Hp"];

    /// <summary>How long a refused buy button shakes and shows what is missing, in seconds.</summary>
    public const float RefusalSeconds = 1.2f;

    /// <summary>The shake's reach and speed: a quick side-to-side "no" that settles.</summary>
    private const float ShakeReach = 14f;
    private const float ShakeSpeed = 48f;
    private const float ShakeSeconds = 0.4f;

    public OrderedDictionary<string, string> MainJson = [];

    /// <summary>The cost labels: the captions of the four buy buttons.</summary>
    public List<Label> BtnList = [];

    /// <summary>The level indicators, each carrying a <see cref="ClassScript"/>.</summary>
    public List<SceneObject> gameObjects = [];

    /// <summary>The energy shown, which is also what purchases are checked against.</summary>
    public Label EnergyText = null!;

    /// <summary>The effect labels.</summary>
    public List<Label> TxtList = [];

    public Button Rerturn = null!;
    public Button MoveButton = null!;
    public Button EXPButton = null!;
    public Button HurtButton = null!;
    public Button HpButton = null!;

    /// <summary>Under each buy button: how much energy a refused purchase lacked, shown for a moment.</summary>
    public List<Label> ShortList = [];

    private readonly float[] _refused = new float[4];
    private readonly Vector2[] _buttonHome = new Vector2[4];

    public override void OnInit()
    {
        Rerturn.AddListener(RerturnClick);
        MoveButton.AddListener(MoveBtnClick);
        EXPButton.AddListener(EXPBtnClick);
        HurtButton.AddListener(HurtBtnClick);
        HpButton.AddListener(HpBtnClick);
        for (var i = 0; i < s_keys.Length; i++)
        {
            _buttonHome[i] = Rect(i).AnchoredPosition;
        }
    }

    public override void OnOpen(object[] data)
    {
        MainJson = [];
        Common.DicDataRead(ref MainJson, "MainStats", "");
        if (MainJson.Count == 0)
        {
            MainJson.Add("Energy", "0");
            foreach (var key in s_keys)
            {
                MainJson.Add(key, "0");
            }
            Common.SaveTxtFile(Common.DicToJson(MainJson), "MainStats", "");
        }

        // A file that lost a key shows that stat at level 0 and gets the key back on the next purchase.
        EnergyText.Text = MainJson.TryGetValue("Energy", out var energy) ? energy : "0";
        for (var i = 0; i < s_keys.Length; i++)
        {
            Settle(i);
            Show(i);
        }
    }

    public override void OnClose()
    {
    }

    /// <summary>What one level of each upgrade really gives in battle, said as the player reads it. Damage and
    /// experience rise 10 % a level. Speed only changes with each tenth level, where it doubles, so the label says
    /// so rather than promising a part of it every level. The health stat takes 5 % a level off every hit.</summary>
    public static string Effect(int upgrade, int level) => upgrade switch
    {
        0 => "移动速度+" + Percent(level / 10 * 100) + (level < 10 ? "·满级翻倍" : ""),
        1 => "经验获取速度+" + Percent(10 * level),
        2 => "基础伤害+" + Percent(10 * level),
        _ => "受到伤害-" + Percent(5 * level),
    };

    /// <summary>Runs the answer to a refused purchase: the button shakes, then the missing amount fades.</summary>
    protected override void Frame()
    {
        var dt = GameTime.DeltaTime;
        for (var i = 0; i < _refused.Length; i++)
        {
            if (_refused[i] <= 0f)
            {
                continue;
            }
            _refused[i] -= dt;
            if (_refused[i] <= 0f)
            {
                Settle(i);
                continue;
            }
            var since = RefusalSeconds - _refused[i];
            var shake = since < ShakeSeconds ? ShakeReach * MathF.Sin(since * ShakeSpeed) * (1f - (since / ShakeSeconds)) : 0f;
            Rect(i).AnchoredPosition = _buttonHome[i] + new Vector2(shake, 0f);
            ShortList[i].Color = ShortList[i].Color.WithAlpha(MathF.Min(1f, _refused[i] / 0.3f));
        }
    }

    public void MoveBtnClick() => Buy(0);

    public void EXPBtnClick() => Buy(1);

    public void HurtBtnClick() => Buy(2);

    public void HpBtnClick() => Buy(3);

    public void RerturnClick()
    {
        UIManager.instance.CloseView("PropertyView");
        UIManager.instance.OpenView("HomePage", []);
    }

    /// <summary>The energy the next level of an upgrade at <paramref name="level"/> costs.</summary>
    public static int Cost(int level) => (100 * level) + 100;

    private void Buy(int i)
    {
        var key = s_keys[i];
        if (Stored(key) == TopLevel)
        {
            return;
        }
        var level = Common.IntValue(MainJson, key);
        var cost = Cost(level);
        var energy = ShownEnergy();
        if (energy < cost)
        {
            Refuse(i, cost - energy);
            return;
        }
        EnergyText.Text = (energy - cost).ToString(CultureInfo.InvariantCulture);
        MainJson[key] = (level + 1).ToString(CultureInfo.InvariantCulture);
        // Less energy may put other rows out of reach.
        for (var k = 0; k < s_keys.Length; k++)
        {
            Show(k);
        }
        MainJson["Energy"] = EnergyText.Text;
        Common.SaveTxtFile(Common.DicToJson(MainJson), "MainStats", "");
    }

    private void Show(int i)
    {
        var key = s_keys[i];
        var level = Common.IntValue(MainJson, key);
        var maxed = Stored(key) == TopLevel;
        BtnList[i].Text = maxed ? "满级" : Cost(level).ToString(CultureInfo.InvariantCulture);
        PropertyViewTemplate.ShowCost(BtnList[i], maxed, maxed || ShownEnergy() >= Cost(level));
        gameObjects[i].GetComponent<ClassScript>()!.Grade = level;
        TxtList[i].Text = Effect(i, level);
    }

    /// <summary>A purchase the player cannot afford says no where the eye is: the button shakes and the energy
    /// still missing shows under it for a moment.</summary>
    private void Refuse(int i, int missing)
    {
        _refused[i] = RefusalSeconds;
        ShortList[i].Text = "还差" + missing.ToString(CultureInfo.InvariantCulture);
        ShortList[i].Color = ShortList[i].Color.WithAlpha(1f);
        ShortList[i].SceneObject.SetActive(true);
    }

    private void Settle(int i)
    {
        _refused[i] = 0f;
        Rect(i).AnchoredPosition = _buttonHome[i];
        ShortList[i].SceneObject.SetActive(false);
    }

    private UIRect Rect(int i) => BtnList[i].SceneObject.Parent!.GetComponent<UIRect>()!;

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private string Stored(string key) => MainJson.TryGetValue(key, out var text) ? text : "";

    /// <summary>The label holds only digits the view wrote or the file held; anything else buys nothing.</summary>
    private int ShownEnergy() =>
        int.TryParse(EnergyText.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var energy) ? energy : 0;
}
