using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The level select's pictures, drawn from shapes: a level's picture is its environment's sky,
/// surroundings, court and net in the environment's colours; an opponent's is a badge in the
/// character's colour.
/// </summary>
public static class PreviewSprites
{
    /// <summary>Name of the child of a level picture that holds its drawn layers.</summary>
    public const string LayersName = "PreviewLayers";

    private static readonly Color Sun = new(1f, 0.86f, 0.35f);
    private static readonly Color BallColor = new(1f, 0.97f, 0.9f);

    /// <summary>The opponent's badge, or none when the character names no preview picture.</summary>
    public static Sprite? OpponentPreview(CharacterData? character)
    {
        if (character is null || string.IsNullOrEmpty(character.opponentPreviewSprite))
        {
            return null;
        }

        var portrait = CharacterDisplay.Portrait(character.opponentPreviewSprite, character);
        portrait.OutlineWidth = 0.07f;
        return portrait;
    }

    /// <summary>
    /// Draws the level's picture into the image: its background sprite and a child of layers.
    /// A level without a picture identifier leaves the image plain. Returns the sprite shown.
    /// </summary>
    public static Sprite? ShowLevelPreview(Image image, LevelData? level)
    {
        ClearLayers(image);
        var id = level?.levelPreviewSprite;
        if (string.IsNullOrEmpty(id))
        {
            image.Sprite = null;
            return null;
        }

        var look = LookFor(level!);
        var sprite = new Sprite(id)
        {
            Shape = SpriteShape.RoundedRect,
            CornerRadius = 0.08f,
            FillColor = look.sky,
            Size = new Vector2(16f, 11f),
        };
        image.Sprite = sprite;
        image.Color = Color.White;

        var layers = UiBuilder.Stretched(image.RectTransform, LayersName);
        switch (look.style)
        {
            case EnvironmentStyle.Gym:
                DrawGym(layers, look);
                break;
            case EnvironmentStyle.Rooftop:
                DrawRooftop(layers, look);
                break;
            default:
                DrawBeach(layers, look);
                break;
        }

        DrawCourt(layers, look);
        return sprite;
    }

    /// <summary>The environment look of a level's first match; the beach when it names none.</summary>
    public static EnvironmentLook LookFor(LevelData level)
    {
        var environment = level.matches is { Length: > 0 } matches ? matches[0].GetEnvironmentData() : null;
        return environment is null ? EnvironmentLook.Beach : EnvironmentLook.For(environment);
    }

    private static void ClearLayers(Image image)
    {
        var old = image.Transform.Find(LayersName);
        if (old is not null)
        {
            // Out of the hierarchy at once, so a rebuilt picture never shows both.
            old.SetParent(null, keepWorld: false);
            EngineObject.Destroy(old.GameObject);
        }
    }

    private static void DrawBeach(RectTransform layers, EnvironmentLook look)
    {
        Layer(layers, "Sun", new Vector2(0.72f, 0.66f), new Vector2(0.86f, 0.86f), Shape(SpriteShape.Circle, Sun));
        Layer(layers, "Sea", new Vector2(0f, 0.36f), new Vector2(1f, 0.5f), Shape(SpriteShape.Rect, look.accent));
        Layer(layers, "Sand", new Vector2(0f, 0f), new Vector2(1f, 0.38f), Rounded(look.ground));
    }

    private static void DrawGym(RectTransform layers, EnvironmentLook look)
    {
        for (var row = 0; row < 3; row++)
        {
            var bottom = 0.42f + row * 0.13f;
            var shade = Color.Lerp(look.accent, look.sky, row * 0.3f);
            Layer(layers, "Bleachers" + row, new Vector2(0.04f, bottom), new Vector2(0.96f, bottom + 0.09f), Shape(SpriteShape.Rect, shade));
        }

        Layer(layers, "Floor", new Vector2(0f, 0f), new Vector2(1f, 0.4f), Rounded(look.ground));
    }

    private static void DrawRooftop(RectTransform layers, EnvironmentLook look)
    {
        var heights = new[] { 0.3f, 0.46f, 0.24f, 0.38f, 0.52f, 0.28f };
        for (var i = 0; i < heights.Length; i++)
        {
            var left = 0.02f + i * 0.163f;
            Layer(layers, "Tower" + i, new Vector2(left, 0.36f), new Vector2(left + 0.13f, 0.36f + heights[i]), Shape(SpriteShape.Rect, look.accent));
        }

        Layer(layers, "Deck", new Vector2(0f, 0f), new Vector2(1f, 0.38f), Rounded(look.ground));
    }

    private static void DrawCourt(RectTransform layers, EnvironmentLook look)
    {
        var court = Shape(SpriteShape.Rect, look.court);
        court.OutlineColor = look.lines;
        court.OutlineWidth = 0.08f;
        Layer(layers, "Court", new Vector2(0.12f, 0.07f), new Vector2(0.88f, 0.3f), court);
        Layer(layers, "NetPost", new Vector2(0.49f, 0.18f), new Vector2(0.51f, 0.56f), Shape(SpriteShape.Rect, look.lines));
        Layer(layers, "Net", new Vector2(0.44f, 0.44f), new Vector2(0.56f, 0.56f), Shape(SpriteShape.Rect, Color.Lerp(look.lines, Color.Black, 0.25f)));
        var ball = Shape(SpriteShape.Circle, BallColor);
        ball.Icon = SpriteIcon.Ball;
        ball.IconColor = look.lines;
        Layer(layers, "Ball", new Vector2(0.28f, 0.6f), new Vector2(0.36f, 0.72f), ball);
    }

    private static Sprite Shape(SpriteShape shape, Color fill) => new("preview_layer") { Shape = shape, FillColor = fill };

    private static Sprite Rounded(Color fill) => new("preview_layer") { Shape = SpriteShape.RoundedRect, CornerRadius = 0.12f, FillColor = fill };

    private static void Layer(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Sprite sprite)
    {
        var rect = UiBuilder.Create(parent, name, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var image = UiBuilder.AddImage(rect, sprite, Color.White);
        image.RaycastTarget = false;
        if (sprite.Shape == SpriteShape.Circle)
        {
            image.PreserveAspect = true;
        }
    }
}
