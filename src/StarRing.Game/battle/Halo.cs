using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>The barrier on its own, without the name switch of <see cref="Skill"/>: each grade widens it.</summary>
public sealed class Halo : Component
{
    public int Grade = 1;

    /// <summary>Grades 1 to 5 scale the barrier to 5 to 9; other grades only set <see cref="Grade"/>.</summary>
    public int GradeNum
    {
        get => Grade;
        set
        {
            Grade = value;
            if (value is >= 1 and <= 5)
            {
                // Depth stays 1: a flat scale would make the transform singular.
                var s = 4f + value;
                SceneObject.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }
}
