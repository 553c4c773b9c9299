using System.Numerics;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The one light of the world, shared by every lit program: Lambert light from the upper left plus ambient, a faint
/// blue rim toward the globe's edge and a soft highlight, as on a varnished globe. The colours of what is lit are the
/// theme's; these are the light's own.
/// </summary>
internal static class Lighting
{
    /// <summary>Light direction in view space (x right, y up, z toward the viewer): from the upper left, in front.</summary>
    public static readonly Vector3 Direction = Vector3.Normalize(new Vector3(-0.38f, 0.48f, 0.80f));

    public const float Ambient = 0.5f;

    /// <summary>The rim's colour (linear RGB, 0 to 1) and how far it tints the very edge.</summary>
    public static readonly Vector3 RimColor = new(0.55f, 0.75f, 1f);
    public const float RimStrength = 0.35f;

    /// <summary>Gives a lit program the light's uniforms.</summary>
    public static void Apply(Shader shader)
    {
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "rimColor"), RimColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "rimStrength"), RimStrength, ShaderUniformDataType.Float);
    }
}
