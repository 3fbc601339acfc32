using StarRing.Engine.Scene;

namespace StarRing.Screens;

/// <summary>A stat's level shown as a row of pips: the first <see cref="Grade"/> of them lit, the rest dark.</summary>
public sealed class ClassScript : Component
{
    /// <summary>The lit pips, in order.</summary>
    public List<SceneObject> gameObjects = [];

    public int grade;

    /// <summary>A level of 0 or less lights none; one at or above the pip count lights them all.</summary>
    public int Grade
    {
        get => grade;
        set
        {
            for (var i = 0; i < gameObjects.Count; i++)
            {
                gameObjects[i].SetActive(i < value);
            }
            grade = value;
        }
    }
}
