#version 330
// A batch's triangle in its slot's colour, lit or flat as the slot says.
in vec3 viewNormal;
flat in vec4 slotColor;
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    finalColor = vec4(shadeInView(slotColor.rgb, viewNormal, slotColor.a > 0.75 ? 1.0 : 0.0), 1.0);
}
