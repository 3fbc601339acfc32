namespace StarRing.Lang;

/// <summary>The languages the game's texts are shown in. The game writes every text in Chinese, its own language;
/// the others are tables over it (see <see cref="Translation"/>).</summary>
public enum Language
{
    Chinese,
    English,
}
