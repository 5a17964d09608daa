using System.Globalization;
using KickPath.Platform.Content;

namespace KickPath.Game.GameFlow;

/// <summary>What each level of the catalogue must be, found before play.</summary>
public sealed partial class LevelManagement : IContentCheck
{
    /// <summary>The problems of the catalogue a player would meet: a level that is skipped, or placed with stand-in settings.</summary>
    public IEnumerable<string> FindContentProblems()
    {
        if (Levels.Count == 0)
        {
            yield return "the level list is empty";
        }

        for (int i = 0; i < Levels.Count; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            var template = Levels[i]?.LevelPrefab;
            if (template is null)
            {
                yield return $"level {index} has no template: it is skipped";
            }
            else if (HoldsAMainScenePart(template))
            {
                yield return $"level {index} ('{template.Path}') holds a level manager or a game controller of its own: it is skipped";
            }
            else if (!template.RootHolds(typeof(LevelSettings)))
            {
                yield return $"level {index} ('{template.Path}') has no LevelSettings at its root: it plays with stand-in settings";
            }
        }
    }

    /// <summary>A level holding the catalogue or the controller (the main scene nested by mistake) would place levels without end.</summary>
    private static bool HoldsAMainScenePart(ObjectTemplate template) =>
        template.Holds(typeof(LevelManagement)) || template.Holds(typeof(GameManager));
}
