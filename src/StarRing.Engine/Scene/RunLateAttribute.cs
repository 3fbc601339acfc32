namespace StarRing.Engine.Scene;

/// <summary>
/// Marks a component whose frame and after-frame callbacks must see what every other component did in the same
/// pass: they run after the whole hierarchy walk, in hierarchy order among themselves. A camera-like component
/// that follows what moves below it (the battle's scrolling root) is the case.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunLateAttribute : Attribute
{
}
