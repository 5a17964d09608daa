using KickPath.Platform.Scene;

namespace KickPath.Platform.Physics;

/// <summary>Which layers collide with which. Every pair collides until told otherwise; the table is symmetric.</summary>
public sealed class CollisionMatrix
{
    private readonly int[] _masks = new int[32];
    private int _ignoredPairs;

    public CollisionMatrix()
    {
        Array.Fill(_masks, Layers.Everything);
    }

    /// <summary>True when colliders on the two layers touch and push each other (and triggers between them report).</summary>
    public bool Collides(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_masks[layerA] & (1 << layerB)) != 0;

    /// <summary>True while every layer collides with every other (the physics world then skips layer look-ups).</summary>
    public bool EverythingCollides => _ignoredPairs == 0;

    /// <summary>Rises with every change to the table.</summary>
    public int Version { get; private set; }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int MaskOf(int layer) => (uint)layer < 32 ? _masks[layer] : 0;

    /// <summary>Makes two layers collide or pass through each other. Layers outside 0 to 31 are ignored.</summary>
    public void SetCollides(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            return;
        }

        if (Collides(layerA, layerB) == collide)
        {
            return;
        }

        if (collide)
        {
            _masks[layerA] |= 1 << layerB;
            _masks[layerB] |= 1 << layerA;
            _ignoredPairs--;
        }
        else
        {
            _masks[layerA] &= ~(1 << layerB);
            _masks[layerB] &= ~(1 << layerA);
            _ignoredPairs++;
        }

        Version++;
    }

    /// <summary>The same by layer names; false when a name is not a layer.</summary>
    public bool SetCollides(string layerA, string layerB, bool collide)
    {
        int a = PhysicsSettings.ParseLayer(layerA);
        int b = PhysicsSettings.ParseLayer(layerB);
        if (a < 0 || b < 0)
        {
            return false;
        }

        SetCollides(a, b, collide);
        return true;
    }
}
