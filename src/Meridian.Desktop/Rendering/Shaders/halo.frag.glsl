#version 330
// Drawn on a ring around the globe, in window pixels: mode 0 is the soft glow behind it, mode 1 a thin light rim over
// its edge that hides the stair steps of the unsmoothed outline.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec2 center;
uniform float radius;
uniform vec4 haloColor;
uniform float mode;
out vec4 finalColor;
void main()
{
    float x = distance(gl_FragCoord.xy, center) - radius;
    float a;
    if (mode < 0.5)
        a = x > -2.0 ? 0.5 * exp(-max(x, 0.0) / (radius * 0.07)) : 0.0;
    else
        a = 0.7 * (1.0 - smoothstep(0.0, 1.5, abs(x + 0.25)));
    if (a < 0.004)
        discard;
    finalColor = vec4(haloColor.rgb, haloColor.a * a);
}
