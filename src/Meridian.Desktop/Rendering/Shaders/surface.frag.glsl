#version 330
// The globe drawn per pixel: each pixel's view ray meets the land's top sphere and, below it, the ocean's; the
// cube's faces (GlobeMaps: six blocks of one texture, laid out as CubeAtlas says in ATLAS_BLOCK_0 to ATLAS_BLOCK_5,
// each with an apron of ATLAS_APRON texels) give the distances to the coasts and borders (linearly filtered) and the
// slot of the land (the texel the point falls in). Where the coast's field says land at the top, it is a land top;
// else, where the texel at the ocean's level is land, the coast's wall; else the ocean. The lines are laid over with
// their widths in radians. The slot texture gives each slot's colour and whether it is lit (alpha 1), flat (0.5) or
// not drawn (0). A software rasteriser runs every instruction for every pixel whichever way a test goes, so the
// program reads three texels' worth where it can.
in vec3 position;
in vec3 ray;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform float faceSize;
uniform float faceSpan;
uniform vec2 atlasSize;
uniform float topRadius;
uniform float oceanRadius;
uniform vec4 oceanColor;
uniform vec4 coastColor;
uniform vec4 borderColor;
uniform float coastHalf;
uniform float borderHalf;
uniform float pixel;
uniform float range;
uniform vec3 lightModel;
uniform vec3 viewerModel;
uniform vec3 halfModel;
out vec4 finalColor;
#include "lighting.glsl"

// Where a direction falls in the faces' texture, in texels: the face it is most along (ties to the earlier axis, as
// the maps were drawn), then OpenGL's cube map coordinates on it.
vec2 atlasAt(vec3 d)
{
    vec3 a = abs(d);
    vec3 st;
    vec2 block;
    if (a.x >= a.y && a.x >= a.z)
    {
        st = d.x >= 0.0 ? vec3(-d.z, -d.y, a.x) : vec3(d.z, -d.y, a.x);
        block = d.x >= 0.0 ? ATLAS_BLOCK_0 : ATLAS_BLOCK_1;
    }
    else if (a.y >= a.z)
    {
        st = d.y >= 0.0 ? vec3(d.x, d.z, a.y) : vec3(d.x, -d.z, a.y);
        block = d.y >= 0.0 ? ATLAS_BLOCK_2 : ATLAS_BLOCK_3;
    }
    else
    {
        st = d.z >= 0.0 ? vec3(d.x, -d.y, a.z) : vec3(-d.x, -d.y, a.z);
        block = d.z >= 0.0 ? ATLAS_BLOCK_4 : ATLAS_BLOCK_5;
    }
    return block * faceSpan + ATLAS_APRON + (st.xy / st.z * 0.5 + 0.5) * faceSize;
}
float cover(float distance, float halfWidth)
{
    return clamp((halfWidth - distance) / pixel + 0.5, 0.0, 1.0);
}
void main()
{
    vec3 v = normalize(ray);
    float b = dot(position, v);
    float c = dot(position, position);
    float top2 = b * b - c + topRadius * topRadius;
    if (top2 < 0.0)
        discard;
    vec3 top = position - v * (b + sqrt(top2));
    float low2 = b * b - c + oceanRadius * oceanRadius;
    vec3 low = position - v * (b + sqrt(max(low2, 0.0)));
    vec2 at = atlasAt(top);
    vec4 fields = (texture(texture1, at / atlasSize) * 255.0 - 128.0) * (range / 127.0);

    // One texel tells the land: at the top where the coast's field is on land (its country's slot, which a sea
    // texel beside a coast carries too), else at the ocean's level, where a land texel is a wall seen from the side.
    float isTop = step(0.0, fields.g);
    vec4 texel = texelFetch(texture1, ivec2(mix(atlasAt(low), at, isTop)), 0);
    vec4 slot = texelFetch(texture0, ivec2(int(texel.r * 255.0 + 0.5), 0), 0);
    float drawn = step(0.1, slot.a);
    float isLand = isTop * drawn;
    float isWall = (1.0 - isTop) * drawn * step(0.5, texel.g);
    float isOcean = 1.0 - isLand - isWall;
    if (isOcean > 0.5 && (low2 < 0.0 || oceanColor.a < 0.1))
        discard;
    vec4 surface = slot * (isLand + isWall) + oceanColor * isOcean;
    vec3 up = low * (1.0 / oceanRadius);
    vec3 wallNormal = dot(v, up) * up - v;
    wallNormal *= inversesqrt(max(dot(wallNormal, wallNormal), 1e-6));
    vec3 n = top * (isLand / topRadius) + wallNormal * isWall + up * isOcean;

    // The lit programs' light, in the globe's own space.
    vec3 colour = shade(surface.rgb, n, step(0.75, surface.a), lightModel, viewerModel, halfModel);

    float coast = coastColor.a * cover(abs(fields.g), coastHalf);
    float onLand = clamp(fields.g / pixel + 0.5, 0.0, 1.0);
    float border = borderColor.a * cover(min(abs(fields.b), abs(fields.a)), borderHalf) * onLand;
    colour = mix(colour, coastColor.rgb, coast);
    finalColor = vec4(mix(colour, borderColor.rgb, border), 1.0);
}
