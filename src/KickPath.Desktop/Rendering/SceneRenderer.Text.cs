/*
 * Turns text in the scene into textured glyph quads, measured and emitted from one shared font.
 * Ordinary world text goes through DrawText, which batches neighbouring depth-tested texts into a
 * run; readable signs go through DrawSigns, which measures them in pixels, has them laid out, and
 * draws them at shifted positions. Both end in EmitText, which feeds each corner to the driver
 * and, while recording, to the strip. The font is loaded once, after a first frame has been drawn,
 * and texts are not collected before that. Depth state is changed around the glyphs and put back
 * by EndTextRun.
 */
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
    /// <summary>
    /// True only while _font is one this class uploaded, so that raylib's built-in font is never
    /// unloaded here.
    /// </summary>
    private bool _ownFont;
    private readonly FontReadAhead _fontAhead;

    /// <summary>
    /// Gather calls this once; Collect skips every TextRenderer until it has run, so the drawing
    /// code below can count on a usable _font.
    /// </summary>
    private void LoadFont(string contentRoot)
    {
        _font = _fontAhead.Upload();
        // A texture id of 0 means nothing reached the graphics card, so the built-in font takes
        // over.
        _ownFont = _font.Texture.Id != 0;
        if (!_ownFont)
        {
            _log.Warning($"The font '{FontFile}' could not be loaded from '{contentRoot}'; world text uses the built-in font.");
            _font = Raylib.GetFontDefault();
            // Trilinear filtering, set below for either font, reads mipmaps, so the built-in
            // font's texture gets them here.
            Raylib.GenTextureMipmaps(ref _font.Texture);
        }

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

        // World units per font pixel: a text of size 0.48 with a base size of 96 gives 0.005.
        float unit = text.Size / _font.BaseSize;
        if (!text.DepthTest)
        {
            // Glyphs queued by earlier depth-tested texts must be drawn before the depth test goes
            // off, because the driver state applies when the batch is flushed, not when a vertex
            // is added.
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

        // With depth writes off, overlapping glyph and outline quads cannot hide one another by
        // depth; what is emitted later lies on top.
        Rlgl.DisableDepthMask();
        textRun = true;
        if (text.OutlineColor.A > 0f)
        {
            // The outline is four copies of the text moved along the diagonals by 5% of its size,
            // and slightly away from the camera. For size 1 each copy shifts by about 0.035 along
            // both axes.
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
        // A text without depth test closes its run at once. After a depth-tested one textRun stays
        // true and depth writes stay off until EndTextRun is called.
        if (!text.DepthTest)
        {
            EndTextRun();
            textRun = false;
        }
    }

    /// <summary>
    /// Where each readable sign of the last frame was drawn, in screen pixels (glyphs and outline), in drawing order;
    /// signs behind the camera are not in it.
    /// </summary>
    public IReadOnlyList<PlacedSign> Signs => _placedSigns;

    // Signs stay this share of the screen's shorter side from its edges and from each other, and are never taller than
    // this share of its height (a gate passing close to the camera would fill the picture).
    private const float SignMarginShare = 0.03f;
    private const float SignGapShare = 0.01f;
    private const float SignMaxHeightShare = 0.12f;

    // Nearer than this in front of the eye a sign is not drawn: its gate is going past the camera.
    private const float SignNearest = 0.5f;

    private readonly List<TextRenderer> _signs = [];
    /// <summary>
    /// DrawFrame clears this once a frame and DrawSigns appends for each camera, so signs of
    /// overlay cameras follow those of the main one.
    /// </summary>
    private readonly List<PlacedSign> _placedSigns = [];
    /// <summary>
    /// These five arrays run in parallel: index i is the same sign in each, and only the first n
    /// entries filled by the current DrawSigns call count. They grow together and are reused
    /// between frames.
    /// </summary>
    private ScreenRect[] _signWanted = new ScreenRect[8];
    private ScreenRect[] _signPlaced = new ScreenRect[8];
    private float[] _signDepth = new float[8];
    private float[] _signShrink = new float[8];
    private TextRenderer[] _signTexts = new TextRenderer[8];

    // The readable signs: measured on the screen, laid out clear of the edges and of each other, then drawn over the
    // world facing the camera, moved in its picture plane so that each lands on its laid-out place.
    private void DrawSigns(PCamera camera)
    {
        if (_signs.Count == 0)
        {
            return;
        }

        float w = _screenWidth;
        float h = _screenHeight;
        float shorter = MathF.Min(w, h);
        float margin = shorter * SignMarginShare;
        // Pixels covered by one world unit at depth 1; the division by 360 turns the full angle in
        // degrees into half of it in radians. At 1080 pixels and 60 degrees it is about 935, so a
        // unit at depth 10 covers about 93.5 pixels.
        float focal = h * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        if (_signWanted.Length < _signs.Count)
        {
            int size = _signs.Count * 2;
            Array.Resize(ref _signWanted, size);
            Array.Resize(ref _signPlaced, size);
            Array.Resize(ref _signDepth, size);
            Array.Resize(ref _signShrink, size);
            Array.Resize(ref _signTexts, size);
        }

        int n = 0;
        foreach (var text in _signs)
        {
            var p = text.Transform.Position;
            float depth = Vector3.Dot(p - eye, forward);
            // Written as a negated comparison so that a depth that is not a number is skipped too.
            if (text.Text.Length == 0 || !(depth > MathF.Max(SignNearest, camera.NearClip)))
            {
                continue;
            }

            var scale = text.Transform.LossyScale;
            float unit = text.Size / _font.BaseSize;
            var (lineWidth, lines) = Measure(text.Text, unit);
            float outline = text.OutlineColor.A > 0f ? text.Size * 0.05f : 0f;
            float perMetre = focal / depth;
            // The absolute scale keeps the measured size positive for mirrored text; the outline
            // counts on both sides.
            float wide = ((lineWidth * MathF.Abs(scale.X)) + (2f * outline * MathF.Abs(scale.X))) * perMetre;
            float tall = ((lines * text.Size * MathF.Abs(scale.Y)) + (2f * outline * MathF.Abs(scale.Y))) * perMetre;
            // Signs are only ever made smaller. On a screen 1080 high the limit is 129.6 pixels,
            // so a sign 300 tall gets a factor of 0.432. The small floors keep an empty extent
            // from dividing by zero.
            float shrink = MathF.Min(1f, MathF.Min(h * SignMaxHeightShare / MathF.Max(tall, 1e-3f),
                (w - (2f * margin)) / MathF.Max(wide, 1e-3f)));
            wide *= shrink;
            tall *= shrink;
            var anchor = camera.WorldToScreenPoint(p);
            // The anchor marks the edge of the letters themselves, so for left and right alignment
            // the outline sticks out past it.
            float left = text.Alignment switch
            {
                TextAlignment.Left => anchor.X - (outline * MathF.Abs(scale.X) * perMetre * shrink),
                TextAlignment.Right => anchor.X - wide + (outline * MathF.Abs(scale.X) * perMetre * shrink),
                _ => anchor.X - (wide * 0.5f),
            };
            // EmitText centres its lines vertically on the origin, so the wanted rectangle is
            // centred on the anchor as well.
            _signWanted[n] = new ScreenRect(left, anchor.Y - (tall * 0.5f), wide, tall);
            _signDepth[n] = depth;
            _signShrink[n] = shrink;
            _signTexts[n] = text;
            n++;
        }

        SignLayout.Arrange(_signWanted.AsSpan(0, n), _signDepth.AsSpan(0, n), _signPlaced.AsSpan(0, n), w, h, margin,
            shorter * SignGapShare);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        // Farthest first, so that if signs ever had to share a place the nearer one reads on top.
        for (int drawn = 0; drawn < n; drawn++)
        {
            // Picks the greatest depth still left; signs already drawn hold negative infinity. On
            // equal depths the lower index goes first.
            int i = 0;
            for (int k = 1; k < n; k++)
            {
                if (_signDepth[k] > _signDepth[i])
                {
                    i = k;
                }
            }

            var text = _signTexts[i];
            // The inverse of perMetre: it turns the layout's pixel shift into a move at the sign's
            // own depth, which leaves its size on screen unchanged. Screen y grows downwards,
            // hence the minus for camUp.
            float metresPerPixel = _signDepth[i] / focal;
            float dx = _signPlaced[i].X - _signWanted[i].X;
            float dy = _signPlaced[i].Y - _signWanted[i].Y;
            var origin = text.Transform.Position + (camRight * (dx * metresPerPixel)) - (camUp * (dy * metresPerPixel));
            var scale = text.Transform.LossyScale * _signShrink[i];
            EmitWithOutline(text, origin, camRight * scale.X, camUp * scale.Y, forward);
            _placedSigns.Add(new PlacedSign(text, _signPlaced[i]));
            // Marks the sign as drawn; this has to come after its depth was used for
            // metresPerPixel.
            _signDepth[i] = float.NegativeInfinity;
        }

        EndTextRun();
    }

    /// <summary>
    /// The right and up axes arrive already scaled, and the caller has set the depth state. The
    /// outline goes first so that the text itself covers it.
    /// </summary>
    private void EmitWithOutline(TextRenderer text, Vector3 origin, Vector3 right, Vector3 up, Vector3 forward)
    {
        float unit = text.Size / _font.BaseSize;
        if (text.OutlineColor.A > 0f)
        {
            float o = text.Size * 0.05f;
            var oc = ToRl(text.OutlineColor);
            for (int k = 0; k < 4; k++)
            {
                float a = (k * MathF.PI / 2f) + (MathF.PI / 4f);
                var offset = (right * (MathF.Cos(a) * o)) + (up * (MathF.Sin(a) * o));
                EmitText(text, origin + offset + (forward * 0.002f), right, up, unit, oc);
            }
        }

        EmitText(text, origin, right, up, unit, ToRl(text.Color));
    }

    // The widest line (in world units before the object's scale) and the number of lines.
    private (float Width, int Lines) Measure(string s, float unit)
    {
        float widest = 0f;
        int lines = 1;
        int start = 0;
        // Runs one step past the last character so that the end of the string closes a line like a
        // line break does. "AB\nC" gives two lines, "A\n" also two, and an empty string one of
        // width 0.
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n')
            {
                continue;
            }

            widest = MathF.Max(widest, MeasureLine(s, start, i, unit));
            if (i < s.Length)
            {
                lines++;
            }

            start = i + 1;
        }

        return (widest, lines);
    }

    /// <summary>
    /// Flushes first, so that the queued glyphs are still drawn under the state they were emitted
    /// for, then restores depth writes and testing.
    /// </summary>
    private static void EndTextRun()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The origin is the alignment point across and the middle of all lines vertically; right and
    /// up carry the object's scale, and unit turns font pixels into lengths along them.
    /// </summary>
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
        // Two lines of height 1 start at y = 1 and y = 0, which puts the block's middle on the
        // origin.
        float top = lineCount * lineHeight * 0.5f;
        float texW = _font.Texture.Width;
        float texH = _font.Texture.Height;
        float pad = _font.GlyphPadding;
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Null when nothing is recorded, and Vertex then feeds only the driver. It is cleared at
        // the end so that later vertices do not land in this strip.
        _strip = Recording?.Strip(_font.Texture, DrawMode.Quads, color, false, text.DepthTest && !text.KeepReadable);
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
                // A space emits no quad but still moves x on by its advance below.
                if (s[k] != ' ')
                {
                    float gx = x + ((glyph.OffsetX - pad) * unit);
                    // Glyph offsets count downwards from the top of the line while the up axis
                    // points upwards, so they are subtracted. The padding widens quad and texture
                    // area alike, which keeps the glyph's size true.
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
                    // Top left, bottom left, bottom right, top right: counter-clockwise on screen
                    // when right and up point that way, which GL takes as a front face.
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
        _strip = null;
    }

    /// <summary>
    /// Covers start up to but not including end, using the same lookup and advance as EmitText; the
    /// two must agree or centred and right-aligned lines drift off their anchor.
    /// </summary>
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

    /// <summary>
    /// Falls back to the glyph's width in the texture when the font gives no advance, as letters
    /// would otherwise pile up on one spot.
    /// </summary>
    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private void Vertex(Vector3 p, float u, float v)
    {
        // The texture coordinate must come before the position, since Vertex3f stores the vertex
        // with the coordinate set last.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        _strip?.Add(p, u, v);
    }
}
