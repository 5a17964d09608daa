using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Content;

/// <summary>A base with a private designer field, which content sets through the derived type.</summary>
public abstract class HolderBase : Component
{
    private int _baseSecret = 0;

    public int BaseSecret => _baseSecret;
}
