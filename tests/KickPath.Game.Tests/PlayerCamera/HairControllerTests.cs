/*
 * Checks how a character's hair and face pieces are swapped, using a throwaway content folder with
 * a single one-object template. The constructor writes the template and starts a host on that
 * folder, and Dispose undoes both. One test changes the hair twice, the other asks for a new face
 * with no template set.
 */
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Content;
using KickPath.Platform.Hosting;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>Swapping a character's hair: the old piece leaves at once, a fresh copy of the template sits under the head.</summary>
public sealed class HairControllerTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kickpath-hair-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public HairControllerTests()
    {
        // The template is on disk before the host is created with this folder as its content root.
        Directory.CreateDirectory(Path.Combine(_root, "Prefs"));
        File.WriteAllText(Path.Combine(_root, "Prefs", "Curls.json"), """{ "kind": "template", "root": { "name": "Curls" } }""");
        _host = new HeadlessHost(new HostOptions { ContentRoot = _root, RethrowFaults = true });
    }

    public void Dispose()
    {
        // The host goes first, so that it is no longer using the folder when it is deleted.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Changing_the_hair_replaces_the_worn_piece_with_a_fresh_copy_under_the_head()
    {
        var scene = _host.Scene;
        var head = scene.CreateObject("Head").Transform;
        var worn = scene.CreateObject("Bob", head);
        var controller = scene.CreateObject("Character").Add<HairController>();
        controller.head = head;
        controller.hair = worn;
        controller._hairTemplate = scene.Assets.Load<ObjectTemplate>("Prefs/Curls");

        controller.ChangeHair();
        // Checked before any step: the old piece is hidden within the call itself, and its
        // destruction is asserted only after stepping.
        Assert.False(worn.ActiveSelf);
        _host.Step();
        var first = controller.hair;
        // The second change has to remove the copy made by the first, not only the piece worn at
        // the start. One child left under the head proves that nothing piles up.
        controller.ChangeHair();
        _host.Step();

        Assert.True(worn.IsDestroyed);
        Assert.True(first!.IsDestroyed);
        Assert.Equal("Curls", controller.hair!.Name);
        Assert.Same(head, controller.hair.Transform.Parent);
        Assert.Equal(1, head.ChildCount);
    }

    [Fact]
    public void Without_a_template_to_copy_the_face_stays_as_it_is()
    {
        var scene = _host.Scene;
        var head = scene.CreateObject("Head").Transform;
        var face = scene.CreateObject("Smile", head);
        var controller = scene.CreateObject("Character").Add<HairController>();
        controller.head = head;
        controller.face = face;

        controller.ChangeFace();
        _host.Step();

        Assert.Same(face, controller.face);
        Assert.True(face.ActiveSelf);
    }
}
