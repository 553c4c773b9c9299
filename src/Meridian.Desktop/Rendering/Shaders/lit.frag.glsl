#version 330
// A renderer of its material's colour, lit (lit 1) or flat (lit 0).
in vec3 viewNormal;
uniform vec4 colDiffuse;
uniform float lit;
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    finalColor = vec4(shadeInView(colDiffuse.rgb, viewNormal, lit), colDiffuse.a);
}
