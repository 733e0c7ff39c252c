/*
 * Fills a canvas with sample widgets and keeps a few of them moving. The static Build creates the
 * canvas and its event system, attaches this component to the canvas object, and then adds the
 * widgets from back to front, since later ones draw over earlier ones. Widgets needed after
 * building are stored in the component's fields as they are made. Start then puts the focus in the
 * name field, and Update drives the bar, the radial image and the blur from one running clock.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Desktop;

/// <summary>
/// An interface sheet over the development court that shows every thing the interface
/// renderer draws: sprite shapes with outlines, all icons, glyph sprites, rich text with
/// colours, bold, italics, sizes and an inline sprite, wrapped and auto-sized labels, the
/// nine alignments, filled images (across, up and radial), a masked scroll view, an input
/// field with its caret and a blurred panel whose blur pulses.
/// </summary>
public sealed class DevelopmentInterface : Component
{
    private static readonly Color Panel = new(0.06f, 0.2f, 0.32f, 0.92f);
    private static readonly Color Accent = new(1f, 0.72f, 0.18f);

    /// <summary>
    /// These stay null until Build assigns them, which happens after the component is attached;
    /// Start and Update therefore check before use.
    /// </summary>
    private Image? bar;
    private Image? radial;
    private Image? blurImage;
    private TextLabel? counter;
    private InputField? nameField;
    /// <summary>
    /// Seconds added up from the frame times; the animations all read this one clock.
    /// </summary>
    private float time;

    public static void Build()
    {
        // Positions and sizes below are in units of this 1080 by 1920 canvas, with y pointing up,
        // so negative offsets from a top anchor go down.
        var canvas = UiBuilder.CreateCanvas("Development Canvas", new Vector2(1080f, 1920f));
        UiBuilder.CreateEventSystem();
        var root = canvas.RectTransform;
        // Attached before the widgets exist, so that Build has an instance to store them on.
        var sheet = canvas.GameObject.AddComponent<DevelopmentInterface>();

        // The blurred panel sits first, so everything after it draws sharp on top.
        var blurRect = UiBuilder.Create(root, "Blur", UiBuilder.Center, new Vector2(0f, -80f), new Vector2(1000f, 700f));
        sheet.blurImage = UiBuilder.AddImage(blurRect, null, new Color(0.85f, 0.9f, 1f, 1f));
        // Starting value only; Update overwrites it on every frame.
        sheet.blurImage.SetMaterialFloat("_Size", 6f);

        // Anchored from the left to the right corner, so the width of 0 adds nothing to the
        // parent's width and the bar spans the screen at 170 high.
        var top = UiBuilder.Create(root, "Top Bar", UiBuilder.TopLeft, UiBuilder.TopRight, Vector2.Zero, new Vector2(0f, 170f), UiBuilder.Top);
        UiBuilder.AddImage(top, null, Panel);
        var back = UiBuilder.Place(top, "Back", UiBuilder.Left, new Vector2(30f, 0f), new Vector2(120f, 120f), UiBuilder.Left);
        UiBuilder.AddButton(back, null, new Sprite("back") { Shape = SpriteShape.RoundedRect, FillColor = Accent, CornerRadius = 0.3f, Icon = SpriteIcon.Back });
        var title = UiBuilder.Create(top, "Title", UiBuilder.Center, new Vector2(40f, 0f), new Vector2(700f, 130f));
        var titleLabel = UiBuilder.AddLabel(title, "Score <color=#FFB82E><b>12</b></color> : <color=#6FD3FF>9</color> <size=60%><i>first to 15</i></size>", 64f);
        titleLabel.RichText = true;
        var coinRect = UiBuilder.Place(top, "Coins", UiBuilder.Right, new Vector2(-30f, 0f), new Vector2(260f, 90f), UiBuilder.Right);
        UiBuilder.AddImage(coinRect, new Sprite("coins") { Shape = SpriteShape.RoundedRect, FillColor = new Color(0f, 0f, 0f, 0.35f), CornerRadius = 0.5f });
        var coinLabel = UiBuilder.Create(coinRect, "Label", UiBuilder.Center, Vector2.Zero, new Vector2(240f, 80f));
        sheet.counter = UiBuilder.AddLabel(coinLabel, "250<sprite=0>", 52f);
        // The tag sprite=0 in the text is an index into this list, so the coin has to stay first.
        sheet.counter.InlineSprites = [new Sprite("coin") { Shape = SpriteShape.None, Icon = SpriteIcon.Coin, IconColor = Accent }];

        // Every icon on a rounded tile, two rows.
        var icons = Enum.GetValues<SpriteIcon>();
        // Starts at 1 to leave out the enum's lowest value.
        for (var i = 1; i < icons.Length; i++)
        {
            // Nine tiles to a row: icon 10 gets column 0, row 1 and lands at (40, -322). More than
            // 18 icons would start a third row at -434 and run into the level discs at -450.
            var column = (i - 1) % 9;
            var row = (i - 1) / 9;
            var tile = UiBuilder.Place(root, "Icon " + icons[i], UiBuilder.TopLeft, new Vector2(40f + column * 112f, -210f - row * 112f), new Vector2(100f, 100f), UiBuilder.TopLeft);
            // Cycles the background by index: 1 is a rounded rectangle, 2 a rectangle, 3 a circle,
            // then again.
            var shape = (i % 3) switch { 0 => SpriteShape.Circle, 1 => SpriteShape.RoundedRect, _ => SpriteShape.Rect };
            UiBuilder.AddImage(tile, new Sprite("icon") { Shape = shape, FillColor = Panel, OutlineColor = Accent, OutlineWidth = 0.05f, Icon = icons[i], IconColor = Color.White });
        }

        // Glyph sprites: level numbers.
        for (var i = 0; i < 4; i++)
        {
            var tile = UiBuilder.Place(root, "Level " + (i + 1), UiBuilder.TopLeft, new Vector2(40f + i * 130f, -450f), new Vector2(110f, 110f), UiBuilder.TopLeft);
            // The numbers come out as 1, 8, 15 and 22, giving both one and two digit glyphs; the
            // first two discs are in the accent colour, the others grey.
            UiBuilder.AddImage(tile, new Sprite("level") { Shape = SpriteShape.Circle, FillColor = i < 2 ? Accent : new Color(0.4f, 0.4f, 0.45f), Glyph = (i * 7 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), GlyphColor = Color.White, OutlineColor = Color.White, OutlineWidth = 0.06f });
        }

        // A wrapped paragraph and an auto-sized label beside it.
        var paragraph = UiBuilder.Create(root, "Paragraph", UiBuilder.Center, new Vector2(-230f, 120f), new Vector2(500f, 330f));
        UiBuilder.AddImage(paragraph, new Sprite("frame") { Shape = SpriteShape.RoundedRect, FillColor = new Color(0f, 0f, 0f, 0.25f), CornerRadius = 0.06f });
        // Stretched over the whole frame, then made 30 smaller each way, which leaves a margin of
        // 15 per side and a 470 by 300 text area.
        var paragraphText = UiBuilder.Create(paragraph, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30f, -30f));
        // The escapes add a dash, accented letters and a star, so the label also needs glyphs
        // beyond ASCII.
        UiBuilder.AddLabel(paragraphText, "Swipe to serve: the direction and length of the swipe set where the ball goes, its speed how hard. Tap twice to dash \u2013 na\u00efve caf\u00e9 \u0141\u00f3d\u017a \u2605", 34f, null, TextAlignment.TopLeft);
        var auto = UiBuilder.Create(root, "Auto", UiBuilder.Center, new Vector2(270f, 200f), new Vector2(420f, 150f));
        UiBuilder.AddImage(auto, new Sprite("autoframe") { Shape = SpriteShape.RoundedRect, FillColor = new Color(0f, 0f, 0f, 0.25f), CornerRadius = 0.1f });
        var autoText = UiBuilder.AddLabel(UiBuilder.Stretched(auto, "Text", 10f, 10f, 10f, 10f), "VICTORY!", 200f);
        // The box leaves 400 by 130 for the text after its margins, so the size is left to be
        // chosen between the two limits below.
        autoText.AutoSize = true;
        autoText.MinFontSize = 20f;
        autoText.MaxFontSize = 200f;
        autoText.Bold = true;

        // The alignments in one box.
        var grid = UiBuilder.Create(root, "Alignments", UiBuilder.Center, new Vector2(270f, 20f), new Vector2(420f, 180f));
        UiBuilder.AddImage(grid, new Sprite("alignframe") { Shape = SpriteShape.Rect, FillColor = new Color(1f, 1f, 1f, 0.12f), OutlineColor = Color.White, OutlineWidth = 0.01f });
        // Every label covers the same box and only its alignment sets it apart. A value added to
        // the enum shows up here without further changes.
        foreach (var alignment in Enum.GetValues<TextAlignment>())
        {
            UiBuilder.AddLabel(UiBuilder.Stretched(grid, alignment.ToString(), 8f, 4f, 8f, 4f), alignment.ToString(), 24f, new Color(1f, 1f, 1f, 0.9f), alignment);
        }

        // Filled images.
        var barBack = UiBuilder.Create(root, "Bar", UiBuilder.Center, new Vector2(-200f, -140f), new Vector2(560f, 50f));
        UiBuilder.AddImage(barBack, new Sprite("barback") { Shape = SpriteShape.RoundedRect, FillColor = new Color(0f, 0f, 0f, 0.4f), CornerRadius = 0.5f });
        sheet.bar = UiBuilder.AddImage(UiBuilder.Stretched(barBack, "Fill", 6f, 6f, 6f, 6f), new Sprite("bar") { Shape = SpriteShape.RoundedRect, FillColor = new Color(0.3f, 0.85f, 0.4f), CornerRadius = 0.5f });
        // FillAmount, which Update sets, needs the filled type; the fill method is left at its
        // default here, while the radial image sets its own.
        sheet.bar.Type = ImageType.Filled;
        var radialRect = UiBuilder.Create(root, "Radial", UiBuilder.Center, new Vector2(330f, -160f), new Vector2(150f, 150f));
        sheet.radial = UiBuilder.AddImage(radialRect, new Sprite("timer") { Shape = SpriteShape.Circle, FillColor = Accent });
        sheet.radial.Type = ImageType.Filled;
        sheet.radial.FillMethod = FillMethod.Radial360;

        // A masked list: the rows outside the viewport are cut off.
        var list = UiBuilder.Create(root, "List", UiBuilder.Center, new Vector2(-200f, -330f), new Vector2(560f, 220f));
        var scroll = UiBuilder.AddScrollView(list);
        var content = scroll.Content!;
        // Eight rows at a pitch of 80 make the content 640 high in a list of 220, so there is
        // something to scroll. Change this together with the loop's count and step.
        content.SizeDelta = new Vector2(0f, 8 * 80f);
        for (var i = 0; i < 8; i++)
        {
            // Rows are 70 high at a pitch of 80, leaving gaps of 10; row 2 is placed at -180.
            var row = UiBuilder.Create(content, "Row " + i, UiBuilder.TopLeft, UiBuilder.TopRight, new Vector2(0f, -20f - i * 80f), new Vector2(-20f, 70f), UiBuilder.Top);
            UiBuilder.AddImage(row, new Sprite("row") { Shape = SpriteShape.RoundedRect, FillColor = i % 2 == 0 ? Panel : new Color(0.1f, 0.3f, 0.45f, 0.92f), CornerRadius = 0.2f });
            // Sample data counting down: row 0 is Player A with 9800, row 7 is Player H with 4683.
            UiBuilder.AddLabel(UiBuilder.Stretched(row, "Label", 20f, 0f, 20f, 0f), (i + 1) + ".  Player " + (char)('A' + i) + "    " + (9800 - i * 731), 32f, null, TextAlignment.Left);
        }

        var fieldRect = UiBuilder.Create(root, "Name", UiBuilder.Center, new Vector2(250f, -330f), new Vector2(420f, 90f));
        var field = UiBuilder.AddInputField(fieldRect, "Your name", 40f, new Sprite("field") { Shape = SpriteShape.RoundedRect, FillColor = Color.White, CornerRadius = 0.25f });
        // The text part may be absent; when present it is darkened to be readable on the white
        // field.
        if (field.TextComponent is { } fieldLabel)
        {
            fieldLabel.Color = new Color(0.1f, 0.1f, 0.12f);
        }

        field.Text = "Ostrel";
        sheet.nameField = field;

        var play = UiBuilder.Create(root, "Play", UiBuilder.Bottom, new Vector2(0f, 160f), new Vector2(620f, 180f));
        UiBuilder.AddButton(play, "PLAY", new Sprite("play") { Shape = SpriteShape.RoundedRect, FillColor = Accent, CornerRadius = 0.3f, OutlineColor = Color.White, OutlineWidth = 0.04f }, Color.White, 84f);
    }

    /// <summary>
    /// Focus is given here rather than in Build, once the whole sheet has been put together.
    /// </summary>
    protected override void Start() => nameField?.ActivateInputField();

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (bar is not null)
        {
            // Maps the sine's -1 to 1 onto a fill of 0 to 1, starting half full and repeating
            // about every 7 seconds.
            bar.FillAmount = 0.5f + 0.5f * MathF.Sin(time * 0.9f);
        }

        if (radial is not null)
        {
            // Multiplied first, then wrapped: one turn takes 4 seconds, and at 5 seconds the fill
            // is 0.25 again.
            radial.FillAmount = time * 0.25f % 1f;
        }

        if (blurImage is not null)
        {
            // Swings between 1 and 7, so the blur never reaches zero.
            blurImage.SetMaterialFloat("_Size", 4f + 3f * MathF.Sin(time * 0.7f));
        }
    }
}
