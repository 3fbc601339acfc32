namespace StarRing.Engine.UI;

/// <summary>
/// The texts a player reads in place of the texts the game writes: the game writes every caption in one language
/// and a table turns it into another when that one is chosen (see <see cref="Label.Table"/>). A text the table
/// does not know is shown as written.
/// </summary>
public interface ITextTable
{
    /// <summary>What the player reads for <paramref name="text"/>; <paramref name="text"/> itself when the table has
    /// nothing for it.</summary>
    string Translate(string text);
}
