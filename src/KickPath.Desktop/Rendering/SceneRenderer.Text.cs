using System.Numerics;
using KickPath.Platform.Rendering;
using Raylib_cs;
using PCamera = KickPath.Platform.Rendering.Camera;

namespace KickPath.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private const int FontBaseSize = 96;
    private const string FontFile = "Fonts/DejaVuSans-Bold.ttf";
    private Font _font;
    private bool _ownFont;

    private void LoadFont(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FontFile);
        if (File.Exists(path))
        {
            _font = Raylib.LoadFontEx(path, FontBaseSize, null, 0);
            _ownFont = _font.Texture.Id != 0;
        }

        if (!_ownFont)
        {
            _log.Warning($"The font '{FontFile}' could not be loaded from '{contentRoot}'; world text uses the built-in font.");
            _font = Raylib.GetFontDefault();
        }

        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    private void UnloadFont()
    {
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
            _ownFont = false;
        }
    }

    // Glyph quads in the world, laid out like raylib lays out screen text, on the text's own right/up axes.
    // Texts drawn one after another share one flush: their glyphs go into the same batch with depth writes off.
    private void DrawText(TextRenderer text, PCamera camera, ref bool textRun)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        var t = text.Transform;
        var scale = t.LossyScale;
        Vector3 right;
        Vector3 up;
        if (text.FaceCamera)
        {
            right = camera.Transform.Right * scale.X;
            up = camera.Transform.Up * scale.Y;
        }
        else
        {
            right = t.Right * scale.X;
            up = t.Up * scale.Y;
        }

        float unit = text.Size / _font.BaseSize;
        if (!text.DepthTest)
        {
            if (textRun)
            {
                EndTextRun();
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
        }
        else if (!textRun)
        {
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.DisableDepthMask();
        textRun = true;
        if (text.OutlineColor.A > 0f)
        {
            float o = text.Size * 0.05f;
            var oc = ToRl(text.OutlineColor);
            for (int k = 0; k < 4; k++)
            {
                float a = (k * MathF.PI / 2f) + (MathF.PI / 4f);
                var offset = (right * (MathF.Cos(a) * o)) + (up * (MathF.Sin(a) * o));
                EmitText(text, t.Position + offset + (camera.Transform.Forward * 0.002f), right, up, unit, oc);
            }
        }

        EmitText(text, t.Position, right, up, unit, ToRl(text.Color));
        if (!text.DepthTest)
        {
            EndTextRun();
            textRun = false;
        }
    }

    private static void EndTextRun()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private unsafe void EmitText(TextRenderer text, Vector3 origin, Vector3 right, Vector3 up, float unit, Raylib_cs.Color color)
    {
        string s = text.Text;
        int lineCount = 1;
        foreach (char c in s)
        {
            if (c == '\n')
            {
                lineCount++;
            }
        }

        float lineHeight = _font.BaseSize * unit;
        float top = lineCount * lineHeight * 0.5f;
        float texW = _font.Texture.Width;
        float texH = _font.Texture.Height;
        float pad = _font.GlyphPadding;
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        int lineStart = 0;
        int line = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n')
            {
                continue;
            }

            float width = MeasureLine(s, lineStart, i, unit);
            float x = text.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            float y = top - (line * lineHeight);
            for (int k = lineStart; k < i; k++)
            {
                int index = Raylib.GetGlyphIndex(_font, s[k]);
                var rec = _font.Recs[index];
                var glyph = _font.Glyphs[index];
                if (s[k] != ' ')
                {
                    float gx = x + ((glyph.OffsetX - pad) * unit);
                    float gy = y - ((glyph.OffsetY - pad) * unit);
                    float gw = (rec.Width + (2 * pad)) * unit;
                    float gh = (rec.Height + (2 * pad)) * unit;
                    float u0 = (rec.X - pad) / texW;
                    float v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW;
                    float v1 = (rec.Y + rec.Height + pad) / texH;
                    var p00 = origin + (right * gx) + (up * gy);
                    var p01 = origin + (right * gx) + (up * (gy - gh));
                    var p11 = origin + (right * (gx + gw)) + (up * (gy - gh));
                    var p10 = origin + (right * (gx + gw)) + (up * gy);
                    Vertex(p00, u0, v0);
                    Vertex(p01, u0, v1);
                    Vertex(p11, u1, v1);
                    Vertex(p10, u1, v0);
                }

                x += Advance(glyph, rec) * unit;
            }

            lineStart = i + 1;
            line++;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe float MeasureLine(string s, int start, int end, float unit)
    {
        float w = 0f;
        for (int k = start; k < end; k++)
        {
            int index = Raylib.GetGlyphIndex(_font, s[k]);
            w += Advance(_font.Glyphs[index], _font.Recs[index]) * unit;
        }

        return w;
    }

    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
