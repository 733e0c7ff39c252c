using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.UI;
using Raylib_cs;
using GameColor = OstrelVolley.Engine.Mathematics.Color;
using GameRect = OstrelVolley.Engine.Mathematics.Rect;
using Image = OstrelVolley.Engine.UI.Image;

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

    /// <summary>A label unseen this long loses its cached layout; panels that come and go keep theirs.</summary>
    private const int ForgetAfterFrames = 60 * 60 * 5;

    /// <summary>
    /// Label entries made before the first frame, so the labels of a panel first shown in the
    /// middle of a match (the scoring panel, the result screen) take ready ones instead of new ones.
    /// </summary>
    private const int EntriesMadeAhead = 64;

    /// <summary>
    /// Entries for long labels (a subtitle, a notice), made ahead with room for
    /// <see cref="LongLabelGlyphs"/> glyphs, so the first showing of one does not grow its layout.
    /// </summary>
    private const int LongEntriesMadeAhead = 16;

    private const int ShortLabelGlyphs = 32;
    private const int LongLabelGlyphs = 256;
    private const int LongLabelLines = 16;

    private readonly List<UiDrawItem> items = new(256);
    private readonly Dictionary<TextLabel, LabelEntry> labels = new(EntriesMadeAhead * 2);
    private readonly List<TextLabel> stale = new(EntriesMadeAhead * 2);
    private readonly Stack<LabelEntry> spareEntries = new(EntriesMadeAhead * 2);
    private readonly Stack<LabelEntry> spareLongEntries = new(LongEntriesMadeAhead * 2);
    private readonly Painter2D painter = new();
    private readonly TextPainter text;
    private readonly SpritePainter sprites;
    private readonly BlurPasses blurPasses = new();

    // Scratch of both blurs' across pass: neither keeps anything in it between frames.
    private readonly BlurTargets blurScratch = new(withDepth: false);
    private readonly BlurEffect blur;
    private readonly CoverBlur cover;
    private readonly FontLibrary fonts;
    private int frame;
    private bool blurThisFrame;
    private float screenHeight;
    private float renderScaleX = 1f;
    private float renderScaleY = 1f;
    private ScissorState scissor;
    private int coverIndex = -1;

    public UiRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
        text = new TextPainter(fonts);
        sprites = new SpritePainter(painter, text);
        blur = new BlurEffect(blurPasses, blurScratch);
        cover = new CoverBlur(blurPasses, blurScratch);
        for (var i = 0; i < EntriesMadeAhead; i++)
        {
            spareEntries.Push(new LabelEntry(ShortLabelGlyphs, 4));
        }

        for (var i = 0; i < LongEntriesMadeAhead; i++)
        {
            spareLongEntries.Push(new LabelEntry(LongLabelGlyphs, LongLabelLines));
        }
    }

    /// <summary>Whether something blurs what lies behind it this frame.</summary>
    public bool BlurredThisFrame => blurThisFrame;

    /// <summary>Items drawn last frame (for tests of the desktop by hand and the benchmark line).</summary>
    public int ItemCount => items.Count;

    /// <summary>
    /// Whether the 3D scene is to be drawn this frame: not when a blur over the whole window
    /// shows its kept picture of what lies behind.
    /// </summary>
    public bool DrawsScene => coverIndex < 0 || cover.DrawsBehind;

    /// <summary>
    /// Collects this frame's interface. When an image blurs what lies behind it, what is drawn
    /// from here on goes to an off-screen picture first; call before the 3D scene of
    /// <paramref name="scene"/> is drawn.
    /// </summary>
    public void BeginFrame(RenderRegistry scene)
    {
        frame++;
        fonts.Collect();
        UiDrawList.Collect(items);
        blurThisFrame = false;
        coverIndex = -1;
        var renderWidth = Math.Max(1, Raylib.GetRenderWidth());
        var renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        SceneWidth = renderWidth;
        SceneHeight = renderHeight;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Image image || !BlurMath.Blurs(BlurRadius(image, items[i])))
            {
                continue;
            }

            blurThisFrame = true;
            if (Covers(items[i]))
            {
                coverIndex = i;
            }

            break;
        }

        if (coverIndex >= 0)
        {
            var item = items[coverIndex];
            var image = (Image)item.Graphic;
            cover.Begin(renderWidth, renderHeight, BlurRadius(image, item), BackdropKey.Of(scene, coverIndex));
            (SceneWidth, SceneHeight) = cover.DrawsBehind ? cover.CaptureSize : (renderWidth, renderHeight);
            blur.Idle();
            return;
        }

        cover.Forget();
        if (blurThisFrame)
        {
            blur.BeginScene(renderWidth, renderHeight);
        }
        else
        {
            blur.Idle();
        }
    }

    /// <summary>The pixel size the 3D scene is to be drawn at this frame (smaller under a blur that covers the window).</summary>
    public int SceneWidth { get; private set; } = 1;

    public int SceneHeight { get; private set; } = 1;

    /// <summary>
    /// Window pixels per interface pixel, when the world's screen is not the window (a replay plays
    /// on the screen size it was recorded with); one otherwise.
    /// </summary>
    public Vector2 InterfaceScale { get; set; } = Vector2.One;

    /// <summary>Draws the collected interface over what is on screen (or in the blur's picture) and presents the picture.</summary>
    public void DrawInterface()
    {
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        scissor = default;
        Rlgl.DisableScissorTest();
        var covering = coverIndex >= 0 && cover.Capturing;
        var pushed = BeginItemSpace(screenWidth, height, covering);

        Canvas? canvas = null;
        var factor = 1f;
        // Under a blur that keeps its picture, what lies behind it is not drawn at all.
        var first = coverIndex >= 0 && !covering ? coverIndex : 0;
        for (var i = first; i < items.Count; i++)
        {
            var item = items[i];
            if (i == coverIndex)
            {
                SetScissor(false, default);
                Rlgl.DrawRenderBatchActive();
                if (pushed)
                {
                    Rlgl.PopMatrix();
                }

                cover.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), GameColorMultiplier.ToRaylib(CoverTint((Image)item.Graphic, item)));
                pushed = BeginItemSpace(screenWidth, height, intoCover: false);
                continue;
            }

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
        if (pushed)
        {
            Rlgl.PopMatrix();
        }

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
        cover.Dispose();
        blur.Dispose();
        blurScratch.Dispose();
        blurPasses.Dispose();
        labels.Clear();
    }

    /// <summary>
    /// Sets up where the items go: the window, scaled when the interface is another size than the
    /// window (a replay), and scaled down into the covering blur's small picture while what lies
    /// behind it is drawn. True when a matrix was pushed.
    /// </summary>
    private bool BeginItemSpace(int screenWidth, int height, bool intoCover)
    {
        screenHeight = height;
        renderScaleX = Raylib.GetRenderWidth() / (float)screenWidth;
        renderScaleY = Raylib.GetRenderHeight() / (float)height;
        var scaled = InterfaceScale != Vector2.One && InterfaceScale.X > 0f && InterfaceScale.Y > 0f;
        if (!intoCover && !scaled)
        {
            return false;
        }

        Rlgl.PushMatrix();
        if (intoCover)
        {
            var (w, h) = cover.CaptureSize;
            Rlgl.Scalef(w / (float)screenWidth, h / (float)height, 1f);
            renderScaleX = w / (float)screenWidth;
            renderScaleY = h / (float)height;
        }

        if (scaled)
        {
            screenHeight = height / InterfaceScale.Y;
            Rlgl.Scalef(InterfaceScale.X, InterfaceScale.Y, 1f);
            renderScaleX *= InterfaceScale.X;
            renderScaleY *= InterfaceScale.Y;
        }

        return true;
    }

    private static float BlurSize(Image image) => image.HasMaterialFloat(BlurSizeName) ? image.GetMaterialFloat(BlurSizeName) : 0f;

    /// <summary>The blur radius in framebuffer pixels: the image's size on its canvas, scaled by its fade.</summary>
    private static float BlurRadius(Image image, in UiDrawItem item)
    {
        var fade = BlurTint(image, item, out _).a;
        var pixelsPerScreen = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        return BlurMath.RadiusPixels(BlurSize(image) * fade, item.Canvas.ScaleFactor) * pixelsPerScreen;
    }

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
            DrawBlurImage(image, item, factor);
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

    /// <summary>
    /// A blurring image: what lies behind it, blurred by its "_Size", with the image's colour as a
    /// tint as strong as the colour's alpha (white is a clear blur, half-transparent black a
    /// dimmed one). Canvas groups fade the whole. At size 0 only the tint is left.
    /// </summary>
    /// <summary>The tint of a covering blur: its colour as strong as its alpha times its fade.</summary>
    private static GameColor CoverTint(Image image, in UiDrawItem item)
    {
        var own = image.Color * image.TintColor;
        var fade = BlurTint(image, item, out var strength).a;
        var k = strength * fade;
        return new GameColor(1f + (own.r - 1f) * k, 1f + (own.g - 1f) * k, 1f + (own.b - 1f) * k, 1f);
    }

    private static GameColor BlurTint(Image image, in UiDrawItem item, out float strength)
    {
        var own = image.Color * image.TintColor;
        strength = Math.Clamp(own.a, 0f, 1f);
        var fade = own.a > 1e-4f ? Math.Clamp(item.Color.a / own.a, 0f, 1f) : item.Color.a;
        return new GameColor(1f + (own.r - 1f) * strength, 1f + (own.g - 1f) * strength, 1f + (own.b - 1f) * strength, fade);
    }

    /// <summary>
    /// Whether a blurring image lies over the whole window, unclipped. While it fades in or out the
    /// fade scales its blur and its tint instead of mixing in the sharp scene, which looks the
    /// same as a cross-fade and lets the scene be drawn small.
    /// </summary>
    private static bool Covers(in UiDrawItem item)
    {
        if (item.Clipped)
        {
            return false;
        }

        var f = item.Canvas.ScaleFactor;
        var screen = GameInputScreen();
        var r = item.Rect;
        return r.x * f <= 0.5f && r.y * f <= 0.5f && (r.x + r.width) * f >= screen.X - 0.5f && (r.y + r.height) * f >= screen.Y - 0.5f;
    }

    private static Vector2 GameInputScreen() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void DrawBlurImage(Image image, in UiDrawItem item, float factor)
    {
        var own = image.Color * image.TintColor;
        var tinted = BlurTint(image, item, out var strength);
        var fade = tinted.a;
        var tint = tinted with { a = 1f };
        var rect = ToScreen(item.Rect, factor);
        var radius = BlurMath.RadiusPixels(image.GetMaterialFloat(BlurSizeName), factor) * renderScaleY;
        if (BlurMath.Blurs(radius) && blur.Active)
        {
            Rlgl.DrawRenderBatchActive();
            blur.DrawBlurred(radius, ToRender(rect), GameColorMultiplier.ToRaylib(tint with { a = fade }));
            return;
        }

        // No blur: the tint multiplies what is behind, faded like the rest.
        var k = strength * fade;
        if (k <= 0f)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Multiplied);
        Raylib.DrawRectangleRec(rect, GameColorMultiplier.ToRaylib(new GameColor(own.r * k, own.g * k, own.b * k, k)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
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
            // A label seen again (a panel shown once more) reuses a forgotten entry and its buffers.
            entry = TakeSpareEntry(label.TextSpan.Length);
            entry.Reset(FindField(label));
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

    /// <summary>
    /// A kept entry for a label of that many characters (never fewer than its glyphs): a long one
    /// for long text while there is one, else a short one; a new one only when none is left.
    /// </summary>
    private LabelEntry TakeSpareEntry(int textLength)
    {
        if (textLength > ShortLabelGlyphs && spareLongEntries.Count > 0)
        {
            return spareLongEntries.Pop();
        }

        return spareEntries.Count > 0 ? spareEntries.Pop()
            : spareLongEntries.Count > 0 ? spareLongEntries.Pop()
            : new LabelEntry(ShortLabelGlyphs, 4);
    }

    private void Prune()
    {
        stale.Clear();
        foreach (var (label, entry) in labels)
        {
            if (frame - entry.LastFrame >= ForgetAfterFrames || !label.Alive)
            {
                stale.Add(label);
            }
        }

        for (var i = 0; i < stale.Count; i++)
        {
            if (labels.Remove(stale[i], out var entry))
            {
                entry.Reset(null);
                (entry.Layout.GlyphCapacity > ShortLabelGlyphs ? spareLongEntries : spareEntries).Push(entry);
            }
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
        private int textVersion;
        private float fontSize;
        private bool bold;
        private bool richText;
        private TextLayoutSettings settings;
        private bool built;

        public LabelEntry(int glyphCapacity, int lineCapacity) => Layout = new TextLayout(glyphCapacity, lineCapacity);

        public TextLayout Layout { get; }

        public InputField? Field { get; private set; }

        public int LastFrame { get; set; }

        public bool NeedsLayout(TextLabel label, in TextLayoutSettings now) =>
            !built
            || textVersion != label.TextVersion
            || fontSize != label.FontSize
            || bold != label.Bold
            || richText != label.RichText
            || !Same(settings, now);

        /// <summary>For another label: laid out afresh, its layout's buffers kept.</summary>
        public void Reset(InputField? field)
        {
            Field = field;
            built = false;
        }

        public void Remember(TextLabel label, in TextLayoutSettings now)
        {
            textVersion = label.TextVersion;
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
