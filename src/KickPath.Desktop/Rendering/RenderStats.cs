using System.Diagnostics;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// What the last frame's world drawing did: draw calls (the picture's, and the shadow map's apart), triangles, batches and shadow casters, and the time spent in
/// each pass. Pass times measure only the issuing unless <see cref="Sync"/> waits for the driver between passes
/// (the benchmark's profile run sets it).
/// </summary>
public sealed class RenderStats
{
    private long _mark;

    /// <summary>Called before each pass time is taken, e.g. to wait until the driver has finished the work issued.</summary>
    public Action? Sync { get; set; }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int ShadowDrawCalls { get; private set; }

    public int ShadowCasters { get; private set; }

    public int ShadowTriangles { get; private set; }

    /// <summary>Copies left out of the picture as wholly hidden behind nearer solid copies.</summary>
    public int HiddenCopies { get; private set; }

    public double SkyMilliseconds { get; private set; }

    public double ShadowMilliseconds { get; private set; }

    public double OpaqueMilliseconds { get; private set; }

    public double RestMilliseconds { get; private set; }

    /// <summary>The screen canvases drawn over the world.</summary>
    public double UiMilliseconds { get; private set; }

    internal void Begin()
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowDrawCalls = 0;
        ShadowCasters = 0;
        ShadowTriangles = 0;
        HiddenCopies = 0;
        SkyMilliseconds = 0;
        ShadowMilliseconds = 0;
        OpaqueMilliseconds = 0;
        RestMilliseconds = 0;
        UiMilliseconds = 0;
        Mark();
    }

    internal void CountDraw(int triangles, int instances)
    {
        DrawCalls++;
        Triangles += triangles * instances;
    }

    internal void CountShadow(int triangles, int instances)
    {
        ShadowDrawCalls++;
        ShadowCasters += instances;
        ShadowTriangles += triangles * instances;
    }

    internal void CountHidden(int copies) => HiddenCopies += copies;

    internal void EndSky() => SkyMilliseconds += Lap();

    internal void EndShadow() => ShadowMilliseconds += Lap();

    internal void EndOpaque() => OpaqueMilliseconds += Lap();

    internal void EndRest() => RestMilliseconds += Lap();

    internal void EndUi() => UiMilliseconds += Lap();

    internal void Mark()
    {
        if (Sync is { } sync)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            sync();
        }

        _mark = Stopwatch.GetTimestamp();
    }

    private double Lap()
    {
        if (Sync is { } sync)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            sync();
        }

        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        return ms;
    }
}
