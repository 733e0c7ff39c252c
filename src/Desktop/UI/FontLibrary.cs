using OstrelVolley.Engine.Logging;
using Raylib_cs;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// DejaVu Sans, regular and bold. Layout measures come from the font files themselves (exact,
/// and the same at every size); the glyphs are drawn from atlases rasterised at a ladder of
/// pixel sizes, each rasterised in the background the first time text of about that size is
/// wanted (the nearest atlas at hand stands in meanwhile) and kept, and scaled a little to the
/// exact size. Font sizes are in ems, as designers give them.
/// </summary>
public sealed class FontLibrary : OstrelVolley.Engine.UI.IGlyphMetrics, IDisposable
{
    /// <summary>Atlas sizes (the rasteriser's line box in pixels), a quarter apart.</summary>
    private static readonly int[] Ladder = [10, 12, 15, 19, 24, 30, 37, 46, 58, 72, 90, 112, 140, 176];

    /// <summary>
    /// Atlases larger than this hold only ASCII (a quarter of the glyphs, and most of the memory
    /// otherwise); other characters at those sizes come from the largest full atlas, scaled.
    /// </summary>
    private const int FullAtlasLimit = 58;

    private static readonly int LastFullStep = Array.FindLastIndex(Ladder, p => p <= FullAtlasLimit);

    private readonly Style[] styles = new Style[2];

    public FontLibrary(string fontFolder)
    {
        styles[0] = new Style(Path.Combine(fontFolder, "DejaVuSans.ttf"), null);
        styles[1] = new Style(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), styles[0]);
        if (styles[0].File is null)
        {
            Log.Warning("The interface font is missing from " + fontFolder + "; text is drawn with raylib's small built-in font");
        }
    }

    public float LineHeight => styles[0].File?.LineHeightPerEm ?? 1.2f;

    public float Ascent => styles[0].File?.AscentPerEm ?? 0.95f;

    /// <summary>The rasteriser's line box per em: the atlas pixel size for a font size of one em.</summary>
    public float BoxPerEm => styles[0].File?.BoxPerEm ?? 1.2f;

    /// <summary>From the top of the rasteriser's line box to the baseline, per em.</summary>
    public float BoxAscentPerEm => styles[0].File?.AscentPerEm ?? 0.95f;

    public float Advance(int codepoint, bool bold) => Get(bold).Advance(codepoint);

    /// <summary>The atlas to draw text of an em size in pixels with: the smallest at least as large, or the largest.</summary>
    public Font Atlas(bool bold, float emPixels, out float scale) => Atlas(bold, emPixels, 0, out scale);

    /// <summary>The atlas to draw one glyph (by its <see cref="DrawIndex"/>) of an em size in pixels with.</summary>
    public Font Atlas(bool bold, float emPixels, int drawIndex, out float scale)
    {
        var style = Get(bold);
        var box = emPixels * BoxPerEm;
        var step = Ladder.Length - 1;
        for (var i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= box - 0.5f)
            {
                step = i;
                break;
            }
        }

        var full = drawIndex >= GlyphSet.AsciiCount;
        if (full && step > LastFullStep)
        {
            step = LastFullStep;
        }

        var font = style.Atlas(step, full);
        scale = box / font.BaseSize;
        return font;
    }

    /// <summary>Rasterises the sizes most text is drawn at in the background, so first sight of a size costs no frame.</summary>
    public void Prewarm(float fromEmPixels, float toEmPixels, bool boldOnly = false)
    {
        for (var i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= fromEmPixels * BoxPerEm && Ladder[i] <= toEmPixels * BoxPerEm * 1.3f)
            {
                if (!boldOnly)
                {
                    styles[0].Prepare(i);
                }

                if (styles[1].File is not null)
                {
                    styles[1].Prepare(i);
                }
            }
        }
    }

    /// <summary>Takes in the atlases finished in the background; once a frame.</summary>
    public void Collect()
    {
        styles[0].Collect();
        styles[1].Collect();
    }

    /// <summary>A font near a pixel size for raylib's own text calls (the frame-time label).</summary>
    public Font AtlasForPixels(int pixelSize) => Atlas(false, pixelSize / BoxPerEm, out _);

    /// <summary>The glyph index to draw a code point with: its own, or that of '?' when the font lacks it.</summary>
    public int DrawIndex(int codepoint, bool bold) => Get(bold).DrawIndex(codepoint);

    public void Dispose()
    {
        styles[1].Dispose();
        styles[0].Dispose();
    }

    private Style Get(bool bold) => bold && styles[1].File is not null ? styles[1] : styles[0];

    private sealed unsafe class Style : IDisposable
    {
        private const int Padding = 4;

        private static readonly object RasteriseLock = new();

        private readonly string path;
        private readonly Font?[] atlases = new Font?[Ladder.Length];
        // One kept job per step: asking for an atlas mid-match queues it without allocating.
        private readonly AtlasJob?[] pending = new AtlasJob?[Ladder.Length];
        private readonly float[] advances;
        private readonly int[] drawIndex;
        private readonly byte[]? fileData;

        public Style(string path, Style? fallback)
        {
            this.path = path;
            File = TrueTypeFont.TryLoad(path);
            fileData = File?.Data;

            if (fileData is not null)
            {
                for (var i = 0; i < Ladder.Length; i++)
                {
                    pending[i] = new AtlasJob(fileData, Ladder[i]);
                }
            }

            advances = new float[GlyphSet.Count];
            drawIndex = new int[GlyphSet.Count];
            var all = GlyphSet.All;
            var question = GlyphSet.GlyphIndex('?');
            for (var i = 0; i < all.Length; i++)
            {
                var present = File?.HasGlyph(all[i]) ?? all[i] <= 126;
                drawIndex[i] = present ? i : question;
                advances[i] = File?.AdvancePerEm(present ? all[i] : '?') ?? fallback?.advances[i] ?? 0.6f;
            }
        }

        public TrueTypeFont? File { get; }

        public float Advance(int codepoint)
        {
            if (GlyphSet.Contains(codepoint))
            {
                return advances[drawIndex[GlyphSet.GlyphIndex(codepoint)]];
            }

            // Outside the atlases the glyph is drawn as '?', so it is measured as one.
            return advances[GlyphSet.GlyphIndex('?')];
        }

        public int DrawIndex(int codepoint) => drawIndex[GlyphSet.GlyphIndex(codepoint)];

        /// <summary>Starts rasterising an atlas in the background, if it is neither there nor on its way.</summary>
        public void Prepare(int step)
        {
            if (pending[step] is not { Idle: true } job || atlases[step] is not null)
            {
                return;
            }

            job.Start();
        }

        /// <summary>
        /// The atlas of a ladder step. One still being rasterised is stood in for by the nearest
        /// one at hand (drawn scaled for a few frames); only the very first atlas is made on the spot.
        /// </summary>
        public Font Atlas(int step, bool full)
        {
            Collect();
            if (atlases[step] is { } loaded)
            {
                return loaded;
            }

            if (fileData is null)
            {
                var builtIn = Raylib.GetFontDefault();
                atlases[step] = builtIn;
                return builtIn;
            }

            Prepare(step);
            for (var distance = 1; distance < Ladder.Length; distance++)
            {
                // Larger first: scaling down looks better than scaling up.
                if (step + distance < Ladder.Length && (!full || step + distance <= LastFullStep) && atlases[step + distance] is { } larger)
                {
                    return larger;
                }

                if (step - distance >= 0 && atlases[step - distance] is { } smaller)
                {
                    return smaller;
                }
            }

            return Upload(step, pending[step]!.Take());
        }

        /// <summary>Turns finished background atlases into textures (on the window's thread, where the GPU is).</summary>
        public void Collect()
        {
            for (var i = 0; i < pending.Length; i++)
            {
                if (pending[i] is { Finished: true } done)
                {
                    Upload(i, done.Take());
                }
            }
        }

        public void Dispose()
        {
            for (var i = 0; i < pending.Length; i++)
            {
                if (pending[i] is { Idle: false } job)
                {
                    // Let it finish so its memory can be given back.
                    var result = job.Take();
                    Raylib.UnloadImage(result.Atlas);
                    Raylib.UnloadFontData(result.Glyphs, result.Count);
                    Raylib.MemFree(result.Recs);
                }
            }

            var builtIn = Raylib.GetFontDefault().Texture.Id;
            for (var i = 0; i < atlases.Length; i++)
            {
                if (atlases[i] is { } font && font.Texture.Id != builtIn)
                {
                    Raylib.UnloadFont(font);
                }

                atlases[i] = null;
            }
        }

        /// <summary>The CPU half of loading a font at a size: glyph bitmaps packed into one image. Safe off the window's thread.</summary>
        private static Rasterised Rasterise(byte[] data, int pixels)
        {
            // One atlas at a time: the software rasteriser of the window needs the other cores.
            lock (RasteriseLock)
            {
                return RasteriseNow(data, pixels);
            }
        }

        private static Rasterised RasteriseNow(byte[] data, int pixels)
        {
            var codepoints = GlyphSet.ToArray();
            var count = pixels > FullAtlasLimit ? GlyphSet.AsciiCount : codepoints.Length;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, pixels, points, count, FontType.Default);
                var atlas = Pack(glyphs, count, out var recs);

                // The glyphs live on in the atlas; their own images are not needed any more.
                for (var i = 0; i < count; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }

                return new Rasterised(pixels, count, glyphs, recs, atlas);
            }
        }

        /// <summary>
        /// Packs the glyph images into rows of one image just large enough (tallest first),
        /// without rounding it up to powers of two: one byte of coverage a pixel (see <see cref="Upload"/>).
        /// </summary>
        private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
        {
            var order = new int[count];
            var area = 0L;
            var widest = 1;
            for (var i = 0; i < count; i++)
            {
                order[i] = i;
                var w = glyphs[i].Image.Width + 2 * Padding;
                var h = glyphs[i].Image.Height + 2 * Padding;
                area += (long)w * h;
                widest = Math.Max(widest, w);
            }

            Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
            var width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.1f)));
            width = (width + 3) & ~3;
            recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            int x = 0, y = 0, rowHeight = 0;
            for (var k = 0; k < count; k++)
            {
                var i = order[k];
                var w = glyphs[i].Image.Width + 2 * Padding;
                var h = glyphs[i].Image.Height + 2 * Padding;
                if (x + w > width)
                {
                    x = 0;
                    y += rowHeight;
                    rowHeight = 0;
                }

                recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
                x += w;
                rowHeight = Math.Max(rowHeight, h);
            }

            var height = Math.Max(1, y + rowHeight);
            var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));

            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (image.Data is null || image.Format != PixelFormat.UncompressedGrayscale)
                {
                    continue;
                }

                var source = (byte*)image.Data;
                var left = (int)recs[i].X;
                var top = (int)recs[i].Y;
                for (var row = 0; row < image.Height; row++)
                {
                    new ReadOnlySpan<byte>(source + row * image.Width, image.Width).CopyTo(new Span<byte>(pixels + (top + row) * width + left, image.Width));
                }
            }

            return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }

        private static Image WhiteWithAlpha(Image coverage)
        {
            var count = coverage.Width * coverage.Height;
            var source = (byte*)coverage.Data;
            var pixels = (byte*)Raylib.MemAlloc((uint)(count * 2));
            for (var p = 0; p < count; p++)
            {
                pixels[p * 2] = 255;
                pixels[p * 2 + 1] = source[p];
            }

            return coverage with { Data = pixels, Format = PixelFormat.UncompressedGrayAlpha };
        }

        private Font Upload(int step, Rasterised result)
        {
            // White with the coverage as alpha: one byte a pixel where the driver can swizzle,
            // else raylib's two-byte grey and alpha.
            Texture2D texture;
            if (AlphaTexture.Available)
            {
                texture = Raylib.LoadTextureFromImage(result.Atlas);
                AlphaTexture.Apply(texture.Id);
            }
            else
            {
                var wide = WhiteWithAlpha(result.Atlas);
                texture = Raylib.LoadTextureFromImage(wide);
                Raylib.UnloadImage(wide);
            }

            Raylib.UnloadImage(result.Atlas);

            // The glyph images and the atlas were made on a background thread's heap; their
            // pages would otherwise stay with it.
            NativeHeap.Trim();
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var font = new Font
            {
                BaseSize = result.Pixels,
                GlyphCount = result.Count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = result.Recs,
                Glyphs = result.Glyphs,
            };

            atlases[step] = font;
            return font;
        }

        /// <summary>
        /// The background rasterising of one ladder step, made once: started at the first need,
        /// taken on the window's thread (waiting if it must). A failure is thrown where it is taken,
        /// as a task's would be.
        /// </summary>
        private sealed class AtlasJob : IThreadPoolWorkItem
        {
            private const int NotStarted = 0;
            private const int Running = 1;
            private const int Done = 2;

            // Set once the atlas is made; made once, so neither side locks an object to wait.
            private readonly ManualResetEventSlim made = new(initialState: false);
            private readonly byte[] data;
            private readonly int pixels;
            private Rasterised result;
            private System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;
            private int state;

            public AtlasJob(byte[] data, int pixels)
            {
                this.data = data;
                this.pixels = pixels;
            }

            /// <summary>Neither on its way nor waiting to be taken.</summary>
            public bool Idle => Volatile.Read(ref state) == NotStarted;

            public bool Finished => Volatile.Read(ref state) == Done;

            public void Start()
            {
                state = Running;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }

            public void Execute()
            {
                Rasterised atlas = default;
                System.Runtime.ExceptionServices.ExceptionDispatchInfo? error = null;
                try
                {
                    atlas = Rasterise(data, pixels);
                }
                catch (Exception ex)
                {
                    error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
                }

                result = atlas;
                failure = error;
                Volatile.Write(ref state, Done);
                made.Set();
            }

            /// <summary>The finished atlas (waiting for it); the job is idle again afterwards.</summary>
            public Rasterised Take()
            {
                made.Wait();
                made.Reset();
                Volatile.Write(ref state, NotStarted);
                var error = failure;
                failure = null;
                error?.Throw();
                return result;
            }
        }

        private readonly struct Rasterised
        {
            public Rasterised(int pixels, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
            {
                Pixels = pixels;
                Count = count;
                Glyphs = glyphs;
                Recs = recs;
                Atlas = atlas;
            }

            public int Pixels { get; }

            public int Count { get; }

            public GlyphInfo* Glyphs { get; }

            public Rectangle* Recs { get; }

            public Image Atlas { get; }
        }
    }
}
