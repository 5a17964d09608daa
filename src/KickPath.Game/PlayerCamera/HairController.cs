using KickPath.Platform.Content;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Holds a character's head, hair and face for swapping them (set-up tools, buttons). <see cref="hair"/> and
/// <see cref="face"/> are the pieces attached now; the templates they are made from are kept beside them, because a
/// piece is always copied from its template, never from the live object it replaces.
/// </summary>
public class HairController : Component
{
    /// <summary>Where hair and face attach.</summary>
    public Transform? head;

    /// <summary>The hair attached now.</summary>
    public SceneObject? hair;

    /// <summary>The face attached now.</summary>
    public SceneObject? face;

    /// <summary>What a new hair is made from; set in the editor.</summary>
    internal ObjectTemplate? _hairTemplate = null;

    /// <summary>What a new face is made from; set in the editor.</summary>
    internal ObjectTemplate? _faceTemplate = null;

    /// <summary>Removes the current hair at once and attaches a fresh copy under the head.</summary>
    public void ChangeHair() => hair = Swap(hair, _hairTemplate);

    /// <summary>Removes the current face at once and attaches a fresh copy under the head.</summary>
    public void ChangeFace() => face = Swap(face, _faceTemplate);

    private SceneObject? Swap(SceneObject? current, ObjectTemplate? template)
    {
        if (head is null || head.Object.IsDestroyed || template is null)
        {
            // Nothing to attach to or to copy from: keep what the character wears.
            return current;
        }

        var made = template.Instantiate(head);
        if (made is null)
        {
            return current;
        }

        if (current.IsAlive())
        {
            // Gone from view now; the object itself goes at the end of the frame.
            current!.SetActive(false);
            current.Destroy();
        }

        return made;
    }
}
