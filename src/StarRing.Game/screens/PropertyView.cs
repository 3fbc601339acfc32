using System.Globalization;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;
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

    private static readonly string[] s_prefixes = ["移动速度+", "经验获取速度+", "基础伤害+", "基础血量+"];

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

    public override void OnInit()
    {
        Rerturn.AddListener(RerturnClick);
        MoveButton.AddListener(MoveBtnClick);
        EXPButton.AddListener(EXPBtnClick);
        HurtButton.AddListener(HurtBtnClick);
        HpButton.AddListener(HpBtnClick);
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
            Show(i);
        }
    }

    public override void OnClose()
    {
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
            return;
        }
        EnergyText.Text = (energy - cost).ToString(CultureInfo.InvariantCulture);
        MainJson[key] = (level + 1).ToString(CultureInfo.InvariantCulture);
        Show(i);
        MainJson["Energy"] = EnergyText.Text;
        Common.SaveTxtFile(Common.DicToJson(MainJson), "MainStats", "");
    }

    private void Show(int i)
    {
        var key = s_keys[i];
        var level = Common.IntValue(MainJson, key);
        var maxed = Stored(key) == TopLevel;
        BtnList[i].Text = maxed ? "满级" : Cost(level).ToString(CultureInfo.InvariantCulture);
        PropertyViewTemplate.ShowCost(BtnList[i], maxed);
        gameObjects[i].GetComponent<ClassScript>()!.Grade = level;
        TxtList[i].Text = s_prefixes[i] + (10 * level).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private string Stored(string key) => MainJson.TryGetValue(key, out var text) ? text : "";

    /// <summary>The label holds only digits the view wrote or the file held; anything else buys nothing.</summary>
    private int ShownEnergy() =>
        int.TryParse(EnergyText.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var energy) ? energy : 0;
}
