namespace StarRing.Frame.Services;

/// <summary>A table from animation name to a number.</summary>
public sealed class AnimationManager : SingletonComponent<AnimationManager>
{
    public readonly Dictionary<string, float> animationDic = new() { ["Anim_DoSomething"] = 1.14f };

    public float DoAnimation(string name, object[] arg) => animationDic.GetValueOrDefault(name);
}
