namespace KickPath.Platform.Content;

/// <summary>
/// A component that can tell what is wrong with the content that set it up, without running: the content checker asks
/// it of every copy it builds (under an inactive holder, so no hook has run), and reports each problem against the
/// template's file. A component says here what it would otherwise only find out, and log, in play.
/// </summary>
public interface IContentCheck
{
    /// <summary>The problems, each one short sentence; none when all is well.</summary>
    IEnumerable<string> FindContentProblems();
}
