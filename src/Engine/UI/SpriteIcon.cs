namespace OstrelVolley.Engine.UI;

/// <summary>The small pictures the desktop draws from shapes over a sprite's background.</summary>
public enum SpriteIcon
{
    None,
    Coin,
    Lock,
    Check,
    Star,
    Trophy,
    Home,
    Person,
    Shop,
    Settings,
    Play,
    Back,
    Close,
    Bell,
    Music,
    Sound,
    Ball,
    Hand,
    Arrow,
}
