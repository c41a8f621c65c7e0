/*
 * Selects which value field of a PreferenceEntry is meaningful.
 */
namespace Lumberlight.Engine;

internal enum PreferenceType
{
    Float,
    Int,
    String,
}
