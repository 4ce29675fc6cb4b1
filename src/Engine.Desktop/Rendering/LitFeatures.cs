namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>What one draw of the lit shader needs; each combination is a shader of its own.</summary>
[Flags]
enum LitFeatures
{
    None = 0,
    Unlit = 1,
    Textured = 2,
    Shadows = 4,
    Points = 8,
    Reflective = 16,
}

static class LitFeaturesExtensions
{
    /// <summary>The <c>#define</c> lines that switch the features on in the shared source.</summary>
    public static string Defines(this LitFeatures f)
    {
        var lines = new System.Text.StringBuilder("#version 330\n");
        if (f.HasFlag(LitFeatures.Unlit)) lines.Append("#define UNLIT\n");
        if (f.HasFlag(LitFeatures.Textured)) lines.Append("#define TEXTURED\n");
        if (f.HasFlag(LitFeatures.Shadows)) lines.Append("#define SHADOWS\n");
        if (f.HasFlag(LitFeatures.Points)) lines.Append("#define POINTS\n");
        if (f.HasFlag(LitFeatures.Reflective)) lines.Append("#define REFLECTIVE\n");
        if (!f.HasFlag(LitFeatures.Points) && !f.HasFlag(LitFeatures.Reflective)) lines.Append("#define VERTEX_LIGHT\n");
        return lines.ToString();
    }

    /// <summary>An unlit surface takes no light, so no shadow, lamp or reflection either.</summary>
    public static LitFeatures Normalized(this LitFeatures f) =>
        f.HasFlag(LitFeatures.Unlit) ? f & (LitFeatures.Unlit | LitFeatures.Textured) : f;
}
