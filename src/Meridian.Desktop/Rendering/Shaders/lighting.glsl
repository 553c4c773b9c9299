// The one light of every lit program (Lighting.cs sets its uniforms): Lambert light plus ambient, a rim toward the
// globe's edge and a soft highlight of the light, as on a varnished globe; lit 0 gives the flat colour.
uniform vec3 lightDir;
uniform float ambient;
uniform vec3 rimColor;
uniform float rimStrength;

// n: the unit normal; light, viewer and halfway: the unit directions to the light, to the viewer and between them,
// all in the same space.
vec3 shade(vec3 colour, vec3 n, float lit, vec3 light, vec3 viewer, vec3 halfway)
{
    float diffuse = max(dot(n, light), 0.0);
    vec3 c = colour * mix(1.0, ambient + (1.0 - ambient) * diffuse, lit);
    float edge = 1.0 - clamp(dot(n, viewer), 0.0, 1.0);
    // The 48th power by squaring: pow() costs a software rasteriser far more per pixel.
    float g2 = max(dot(n, halfway), 0.0);
    g2 *= g2;
    float g4 = g2 * g2;
    float g16 = g4 * g4;
    g16 *= g16;
    return mix(c, rimColor, edge * edge * edge * rimStrength * lit) + vec3(g16 * g16 * g16 * 0.16 * lit);
}

// The same in view space, where the viewer looks down -z and the light is lightDir.
vec3 shadeInView(vec3 colour, vec3 normal, float lit)
{
    vec3 viewer = vec3(0.0, 0.0, 1.0);
    return shade(colour, normalize(normal), lit, lightDir, viewer, normalize(lightDir + viewer));
}
