using OstrelVolley.Engine.Core;

namespace OstrelVolley.Desktop;

/// <summary>Builds what the window shows into a fresh world, once, after the window is open.</summary>
public delegate void DesktopBoot(World world, DesktopContext context);
