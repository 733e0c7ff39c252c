using OstrelVolley.Engine.UI;
using Raylib_cs;
using GameColor = OstrelVolley.Engine.Mathematics.Color;
using GameRect = OstrelVolley.Engine.Mathematics.Rect;
using Image = OstrelVolley.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Draws the interface over the 3D scene every frame from <see cref="UiDrawList"/>, back to
/// front: images (sprites, plain rects, partly filled images), labels laid out with the real
/// font and cached per label until their text, style or rect changes, the caret of a focused
/// input field, rect-mask clipping through the scissor, and the background blur of images that
/// carry a "_Size" material value. Canvas units become pixels by each canvas's scale factor,
/// so the interface follows the window's size. Nothing here allocates once its lists have grown.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    public const string BlurSizeName = "_Size";

    private const int PruneEveryFrames = 120;

    private readonly List<UiDrawItem> items = new(256);
    private readonly Dictionary<TextLabel, LabelEntry> labels = new();
    private readonly List<TextLabel> stale = new();
    private readonly Painter2D painter = new();
    private readonly TextPainter text;
    private readonly SpritePainter sprites;
    private readonly BlurEffect blur = new();
    private readonly FontLibrary fonts;
    private int frame;
    private bool blurThisFrame;
    private float screenHeight;
    private float renderScaleX = 1f;
    private float renderScaleY = 1f;
    private ScissorState scissor;

    public UiRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
        text = new TextPainter(fonts);
        sprites = new SpritePainter(painter, text);
    }

    /// <summary>Items drawn last frame (for tests of the desktop by hand and the benchmark line).</summary>
    public int ItemCount => items.Count;

    /// <summary>
    /// Collects this frame's interface. When an image blurs what lies behind it, what is drawn
    /// from here on goes to an off-screen picture first; call before the 3D scene is drawn.
    /// </summary>
    public void BeginFrame()
    {
        frame++;
        UiDrawList.Collect(items);
        blurThisFrame = false;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is Image image && BlurSize(image) > 0f)
            {
                blurThisFrame = true;
                break;
            }
        }

        if (blurThisFrame)
        {
            blur.BeginScene(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        }
    }

    /// <summary>Draws the collected interface over what is on screen (or in the blur's picture) and presents the picture.</summary>
    public void DrawInterface()
    {
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        screenHeight = height;
        renderScaleX = Raylib.GetRenderWidth() / (float)screenWidth;
        renderScaleY = Raylib.GetRenderHeight() / (float)height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        scissor = default;

        Canvas? canvas = null;
        var factor = 1f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ReferenceEquals(item.Canvas, canvas))
            {
                canvas = item.Canvas;
                factor = canvas.ScaleFactor;
            }

            Clip(item, factor);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, factor);
                    break;
                case TextLabel label:
                    DrawLabel(label, item, factor);
                    break;
            }
        }

        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (blur.Active)
        {
            blur.Present(screenWidth, height);
        }

        if (frame % PruneEveryFrames == 0)
        {
            Prune();
        }
    }

    public void Dispose()
    {
        blur.Dispose();
        labels.Clear();
    }

    private static float BlurSize(Image image) => image.HasMaterialFloat(BlurSizeName) ? image.GetMaterialFloat(BlurSizeName) : 0f;

    private static GameRect PreserveAspect(GameRect rect, float aspect)
    {
        if (rect.width <= 0f || rect.height <= 0f || aspect <= 0f)
        {
            return rect;
        }

        if (rect.width / rect.height > aspect)
        {
            var w = rect.height * aspect;
            return new GameRect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }

        var h = rect.width / aspect;
        return new GameRect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }

    /// <summary>A canvas rect (bottom-left origin, canvas units) in screen pixels from the top-left.</summary>
    private Rectangle ToScreen(GameRect rect, float factor) =>
        new(rect.x * factor, screenHeight - (rect.y + rect.height) * factor, rect.width * factor, rect.height * factor);

    private void DrawImage(Image image, in UiDrawItem item, float factor)
    {
        if (image.HasMaterialFloat(BlurSizeName))
        {
            // A blur image shows the scene through it; at size 0 there is nothing to draw.
            var size = image.GetMaterialFloat(BlurSizeName);
            if (size > 0f && blur.Active)
            {
                Rlgl.DrawRenderBatchActive();
                var radius = BlurMath.RadiusPixels(size, factor) * renderScaleY;
                blur.DrawBlurred(radius, ToRender(ToScreen(item.Rect, factor)), GameColorMultiplier.ToRaylib(item.Color));
            }

            return;
        }

        var rect = image.PreserveAspect && image.Sprite is { } s ? PreserveAspect(item.Rect, s.Aspect) : item.Rect;
        var px = ToScreen(rect, factor);
        var tint = new GameColorMultiplier(item.Color);
        if (image.Type != ImageType.Filled || image.FillAmount >= 1f)
        {
            sprites.Draw(image.Sprite, px.X, px.Y, px.Width, px.Height, tint);
            return;
        }

        var amount = image.FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Radial360:
                var sweep = MathF.PI * 2f * amount;
                var from = image.FillReversed ? MathF.PI * 2f - sweep : 0f;
                sprites.Draw(image.Sprite, px.X, px.Y, px.Width, px.Height, tint, from, from + sweep);
                break;
            default:
                var part = rect;
                if (image.FillMethod == FillMethod.Horizontal)
                {
                    part = new GameRect(image.FillReversed ? rect.x + rect.width * (1f - amount) : rect.x, rect.y, rect.width * amount, rect.height);
                }
                else
                {
                    part = new GameRect(rect.x, image.FillReversed ? rect.y + rect.height * (1f - amount) : rect.y, rect.width, rect.height * amount);
                }

                var saved = scissor;
                var limit = saved.Enabled ? Intersect(saved.Rect, part) : part;
                SetScissor(true, limit, factor);
                sprites.Draw(image.Sprite, px.X, px.Y, px.Width, px.Height, tint);
                RestoreScissor(saved);
                break;
        }
    }

    private void DrawLabel(TextLabel label, in UiDrawItem item, float factor)
    {
        var lossy = label.Transform.LossyScale;
        var sx = Math.Abs(lossy.X) > 1e-4f ? Math.Abs(lossy.X) : 1f;
        var sy = Math.Abs(lossy.Y) > 1e-4f ? Math.Abs(lossy.Y) : 1f;
        var rect = item.Rect;
        var settings = new TextLayoutSettings(
            rect.width / sx,
            rect.height / sy,
            label.Alignment,
            label.WordWrap,
            label.AutoSize,
            label.FontSize,
            label.MinFontSize,
            label.MaxFontSize);

        if (!labels.TryGetValue(label, out var entry))
        {
            entry = new LabelEntry(FindField(label));
            labels.Add(label, entry);
        }

        entry.LastFrame = frame;
        var runs = label.Runs;
        if (entry.NeedsLayout(label, settings))
        {
            entry.Layout.Build(runs, settings, fonts);
            entry.Remember(label, settings);
        }

        var origin = ToScreen(rect, factor);
        var kx = sx * factor;
        var ky = sy * factor;
        var widthScale = kx / ky;
        var layout = entry.Layout;
        var glyphs = layout.Glyphs;
        var labelColor = GameColorMultiplier.ToRaylib(item.Color);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var glyph = ref glyphs[i];
            if (glyph.IsBlank)
            {
                continue;
            }

            var pen = origin.X + glyph.X * kx;
            var baseline = origin.Y + glyph.Baseline * ky;
            var em = glyph.Size * ky;
            if (glyph.IsSprite)
            {
                var inline = label.InlineSprites;
                if (inline is not null && glyph.SpriteIndex < inline.Count)
                {
                    var side = em * 0.95f;
                    sprites.Draw(inline[glyph.SpriteIndex], pen + em * 0.08f, baseline - side * 0.82f, side * widthScale, side, new GameColorMultiplier(new GameColor(1f, 1f, 1f, item.Color.a)));
                }

                continue;
            }

            var color = labelColor;
            if (glyph.Run < runs.Count && runs[glyph.Run].Color is { } tag)
            {
                color = GameColorMultiplier.ToRaylib(tag with { a = tag.a * item.Color.a });
            }

            text.DrawGlyph(glyph.Codepoint, glyph.Bold, glyph.Italic, pen, baseline, em, widthScale, color);
        }

        if (entry.Field is { } field && field.Alive && ReferenceEquals(field.TextComponent, label) && field.CaretVisible)
        {
            layout.GetCaret(field.CaretPosition, out var x, out var top, out var height);
            var em = label.FontSize * layout.FontScale * ky;
            var width = Math.Max(1.5f, em * 0.07f);
            painter.FillRect(origin.X + x * kx - width * 0.5f, origin.Y + (top + height * 0.12f) * ky, width, height * 0.76f * ky, labelColor);
        }
    }

    /// <summary>The input field whose text this label shows, if any: the field sits on the label or up to three levels above it.</summary>
    private static InputField? FindField(TextLabel label)
    {
        var t = label.Transform;
        for (var depth = 0; depth < 4 && t is not null; depth++, t = t.Parent)
        {
            var field = t.GameObject.GetComponent<InputField>();
            if (field is not null && ReferenceEquals(field.TextComponent, label))
            {
                return field;
            }
        }

        return null;
    }

    private static GameRect Intersect(GameRect a, GameRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return GameRect.FromMinMax(min, max);
    }

    private Rectangle ToRender(Rectangle screen) =>
        new(screen.X * renderScaleX, screen.Y * renderScaleY, screen.Width * renderScaleX, screen.Height * renderScaleY);

    private void Clip(in UiDrawItem item, float factor)
    {
        if (item.Clipped)
        {
            SetScissor(true, item.ClipRect, factor);
        }
        else
        {
            SetScissor(false, default);
        }
    }

    private void SetScissor(bool enabled, GameRect rect, float factor = 1f)
    {
        // The scissor is in framebuffer pixels from the bottom-left, like canvas rects.
        var pixels = enabled
            ? new ScissorState(true, rect, (int)MathF.Floor(rect.x * factor * renderScaleX), (int)MathF.Floor(rect.y * factor * renderScaleY), (int)MathF.Ceiling(rect.width * factor * renderScaleX), (int)MathF.Ceiling(rect.height * factor * renderScaleY))
            : default;
        ApplyScissor(pixels);
    }

    private void RestoreScissor(ScissorState saved) => ApplyScissor(saved);

    private void ApplyScissor(ScissorState next)
    {
        if (next.SamePixels(scissor))
        {
            scissor = next;
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (next.Enabled)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(next.X, next.Y, Math.Max(0, next.Width), Math.Max(0, next.Height));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        scissor = next;
    }

    private void Prune()
    {
        stale.Clear();
        foreach (var (label, entry) in labels)
        {
            if (frame - entry.LastFrame >= PruneEveryFrames || !label.Alive)
            {
                stale.Add(label);
            }
        }

        for (var i = 0; i < stale.Count; i++)
        {
            labels.Remove(stale[i]);
        }

        stale.Clear();
    }

    private readonly record struct ScissorState(bool Enabled, GameRect Rect, int X, int Y, int Width, int Height)
    {
        public bool SamePixels(in ScissorState other) =>
            Enabled == other.Enabled && (!Enabled || (X == other.X && Y == other.Y && Width == other.Width && Height == other.Height));
    }

    private sealed class LabelEntry
    {
        private string text = string.Empty;
        private float fontSize;
        private bool bold;
        private bool richText;
        private TextLayoutSettings settings;
        private bool built;

        public LabelEntry(InputField? field) => Field = field;

        public TextLayout Layout { get; } = new();

        public InputField? Field { get; }

        public int LastFrame { get; set; }

        public bool NeedsLayout(TextLabel label, in TextLayoutSettings now) =>
            !built
            || !ReferenceEquals(text, label.Text) && !string.Equals(text, label.Text, StringComparison.Ordinal)
            || fontSize != label.FontSize
            || bold != label.Bold
            || richText != label.RichText
            || !Same(settings, now);

        public void Remember(TextLabel label, in TextLayoutSettings now)
        {
            text = label.Text;
            fontSize = label.FontSize;
            bold = label.Bold;
            richText = label.RichText;
            settings = now;
            built = true;
        }

        // Rects that only jitter by rounding keep their layout.
        private static bool Same(in TextLayoutSettings a, in TextLayoutSettings b) =>
            MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f
            && a.Alignment == b.Alignment && a.WordWrap == b.WordWrap && a.AutoSize == b.AutoSize
            && a.FontSize == b.FontSize && a.MinFontSize == b.MinFontSize && a.MaxFontSize == b.MaxFontSize;
    }
}
