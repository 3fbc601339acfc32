namespace StarRing.Engine.Scene;

/// <summary>
/// Marks a field that belongs to the object rather than to one use of it: <see cref="FieldCopy{T}"/> leaves it
/// alone when a reused object is put back as it was built (a count of its lives, the copy it is restored from).
/// On an auto-property, put it on the backing field with <c>[field: KeptOnReuse]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
