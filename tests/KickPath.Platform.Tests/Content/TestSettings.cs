/*
 * Provides settings for the loader to fill from a JSON file; fields the file omits keep the
 * initial values given here.
 */
using KickPath.Platform.Content;

namespace KickPath.Platform.Tests.Content;

public sealed class TestSettings : SettingsRecord
{
    private float _speed = 5f;
    [ContentBounds(0, 60)]
    private float _lifetime = 2f;
    private List<string> _words = ["Nice!"];

    public float Speed => _speed;

    public float Lifetime => _lifetime;

    public IReadOnlyList<string> Words => _words;
}
