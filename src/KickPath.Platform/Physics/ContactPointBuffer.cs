using System.Runtime.CompilerServices;

namespace KickPath.Platform.Physics;

/// <summary>Room for the four points a contact carries at most, kept inline so notices allocate nothing.</summary>
[InlineArray(Contact.MaxPoints)]
internal struct ContactPointBuffer
{
    private ContactPoint _first;
}
