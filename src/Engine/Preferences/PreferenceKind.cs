/*
 * Tags a stored preference with the type it was set as.
 */
namespace OstrelVolley.Engine.Preferences;

internal enum PreferenceKind
{
    String,
    Int,
    Float,
}
