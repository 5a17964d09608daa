using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The darkening overlay: the drawing panel's full-screen image fades to black over <see cref="DARKEN_TIME"/> before a
/// cinematic and is cleared by the sequence that started it.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>
    /// What is left of the fade below this counts as none: frame times do not add up to 0.3 s exactly in floats, and the
    /// last frame of the fade must paint full black.
    /// </summary>
    private const float DARKEN_ROUNDING = 1e-4f;

    /// <summary>True while the overlay is fading to black.</summary>
    public bool ScreenDarkening => _screenDarkening;

    /// <summary>Runs every frame after all per-frame updates: advances the fade and paints the overlay.</summary>
    protected override void OnLateFrame()
    {
        if (!_screenDarkening)
        {
            return;
        }

        _darkenTimer -= Scene.Clock.DeltaTime;
        if (_darkenTimer <= DARKEN_ROUNDING)
        {
            _darkenTimer = 0f;
            _screenDarkening = false;
        }

        // Rises from 0 to 1 over the fade: after t seconds, 1 - cos(t / DARKEN_TIME * pi / 2).
        PaintOverlay(1f - MathF.Sin(_darkenTimer / DARKEN_TIME * MathF.PI / 2f));
    }

    private void PaintOverlay(float alpha)
    {
        if (_darkenWindow.IsAlive())
        {
            _darkenWindow!.OverlayColor = Color.Black.WithAlpha(alpha);
        }
    }

    /// <summary>Stops a fade and clears the overlay if it shows anything.</summary>
    private void ClearDarkening()
    {
        _screenDarkening = false;
        _darkenTimer = 0f;
        if (_darkenWindow.IsAlive() && _darkenWindow!.OverlayColor.A != 0f)
        {
            PaintOverlay(0f);
        }
    }
}
