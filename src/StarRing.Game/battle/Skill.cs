using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;

namespace StarRing.Battle;

/// <summary>
/// A skill of the player. One component serves every skill; the object's name says which one it is ("Halo",
/// "Circle", "Darts", "Bull", "AirRaid", "Crescent", the flame "Fire", the ring blast "Ring", the beams
/// "Volley…"). The upgrade table sets its grade, which tunes the skill, and its damage level; enemies read
/// <see cref="Hurt"/>.
/// </summary>
public sealed class Skill : Component
{
    /// <summary>The battle frame, searched for enemies.</summary>
    public SceneObject? Battle;

    public SceneObject? Role;

    /// <summary>Where projectiles are made.</summary>
    public SceneObject? Release;

    public SceneObject? Drop;

    /// <summary>The joystick, whose vector aims darts and the flame.</summary>
    public SceneObject? Rocker;

    /// <summary>Seconds between shots.</summary>
    public float intervalTime = 2f;

    /// <summary>1 to 5; write <see cref="GradeNum"/> to apply a grade.</summary>
    public int Grade = 1;

    /// <summary>Seconds since the last shot.</summary>
    public float itime;

    /// <summary>The aim: the last joystick vector that was not zero, or a missile's target position.</summary>
    public Vector2 lastVector;

    /// <summary>Projectiles made so far; the last one's name ends in this count.</summary>
    public int number;

    /// <summary>Degrees per second the laser ring turns; negative turns clockwise.</summary>
    public float RotateNum = -100f;

    /// <summary>The ring's "LaserCore" children, found the first time grade 1 is applied.</summary>
    public List<SceneObject>? gameObjects;

    /// <summary>Damage per hit.</summary>
    public float Hurt = 10f;

    /// <summary>Off while the battle is stopped.</summary>
    public bool IsMove;

    /// <summary>The beam is growing.</summary>
    public bool IsVolley = true;

    public float VolleyTime;

    /// <summary>Seconds the flame has burnt.</summary>
    public float FireTime;

    /// <summary>Darts per volley.</summary>
    public int DartNum = 1;

    /// <summary>Writing a grade applies its settings; grade 5 reaches the skill's achievement.</summary>
    public int GradeNum
    {
        get => Grade;
        set
        {
            Grade = value;
            ApplyGrade(value);
            if (value == 5)
            {
                SceneObject.Find("MainView(Clone)")?.GetComponent<MainView>()?.RenewAchievement(1, Name);
            }
        }
    }

    /// <summary>The damage level: <see cref="Hurt"/> = 5 × level + 10 (+ 5 for the darts, which fire often).</summary>
    public int HurtNum
    {
        get => (int)(Hurt - HurtBase) / 5;
        set => Hurt = (5 * value) + HurtBase;
    }

    private float HurtBase => Name == "Darts" ? 5f : 10f;

    protected override void FirstTick() => IsMove = true;

    private void ApplyGrade(int g)
    {
        if (g is < 1 or > 5)
        {
            return;
        }
        switch (Name)
        {
            case "Bull":
                intervalTime = g switch { 1 => 2.0f, 2 => 1.8f, 3 => 1.4f, 4 => 1.2f, _ => 1.0f };
                break;
            case "AirRaid":
                intervalTime = g switch { 1 => 4.0f, 2 => 3.5f, 3 => 3.0f, 4 => 2.5f, _ => 2.0f };
                break;
            case "Crescent":
                intervalTime = g switch { 1 => 3.0f, 2 => 2.5f, 3 => 2.0f, 4 => 1.5f, _ => 1.0f };
                break;
            case "Darts":
                // Each grade changes one thing: the first two speed the darts up, the rest add darts.
                switch (g)
                {
                    case 1:
                        intervalTime = 0.25f;
                        break;
                    case 2:
                        intervalTime = 0.15f;
                        break;
                    default:
                        DartNum = g - 1;
                        break;
                }
                break;
            case "Halo":
                // The bubble grows with its grade. Depth stays 1: a flat scale would make the transform singular.
                var s = 4f + g;
                SceneObject.LocalScale = new Vector3(s, s, 1f);
                break;
            case "Circle":
                ShowLasers(g);
                break;
        }
    }

    /// <summary>Grades 1 to 4 show the 1st laser and every 8th, 4th, 2nd after it; grade 5 all of them.</summary>
    private void ShowLasers(int g)
    {
        if (g == 1 && gameObjects == null)
        {
            gameObjects = GameHelper.GetAllSceneObjects(SceneObject, false, false, "LaserCore");
        }
        if (gameObjects == null)
        {
            return;
        }
        var step = g switch { 2 => 8, 3 => 4, 4 => 2, _ => 0 };
        for (var i = 1; i <= gameObjects.Count; i++)
        {
            var laser = gameObjects[i - 1];
            if (g == 5)
            {
                laser.SetActive(true);
                continue;
            }
            laser.SetActive(false);
            if (i == 1 || (step > 0 && i % step == 1))
            {
                laser.SetActive(true);
            }
        }
    }
}
