#version 330
// The lit look for a batch of renderers: each vertex's slot (its first texture coordinate) picks a texel of the
// slot texture, whose colour is the renderer's and whose alpha says lit (1), flat (0.5) or not drawn (0). A vertex
// that is not drawn goes outside the clip volume, so its triangles are dropped before the rasteriser.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 matView;
uniform mat4 matNormal;
uniform sampler2D texture0;
out vec3 viewNormal;
flat out vec4 slotColor;
void main()
{
    slotColor = texelFetch(texture0, ivec2(int(vertexTexCoord.x + 0.5), 0), 0);
    viewNormal = mat3(matView) * (mat3(matNormal) * vertexNormal);
    gl_Position = slotColor.a < 0.25 ? vec4(2.0, 2.0, 2.0, 1.0) : mvp * vec4(vertexPosition, 1.0);
}
