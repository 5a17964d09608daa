using KickPath.Platform.Content;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.UI;

/// <summary>The words of praise the praise label picks from; a designer-edited record with a cheerful default list.</summary>
public class WowLabelsCollection : SettingsRecord
{
    /// <summary>What a pick that finds no word shows.</summary>
    public const string MISSING_LABEL = "You're breathtaking!";

    private string[] labels;

    /// <summary>A fresh collection with the default words.</summary>
    public WowLabelsCollection()
    {
        labels = ["Amazing!", "Excellent!", "Epic!", "Unbelievable!", "Masterpiece!"];
    }

    /// <summary>The words, in the designer's order.</summary>
    public IReadOnlyList<string> Labels => labels ?? [];

    /// <summary>A word picked uniformly with <paramref name="random"/>; an empty list or an empty entry gives <see cref="MISSING_LABEL"/>.</summary>
    public string GetLabel(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var words = labels ?? [];
        int index = random.Range(0, words.Length);
        return index < words.Length && !string.IsNullOrEmpty(words[index]) ? words[index] : MISSING_LABEL;
    }
}
