using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The darkening overlay: the drawing panel's full-screen image fades to black over <see cref="DARKEN_TIME"/> before a
/// cinematic and is cleared by the sequence that started it.
/// </summary>
public sealed partial class GameManager
{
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
        if (_darkenTimer <= 0f)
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
