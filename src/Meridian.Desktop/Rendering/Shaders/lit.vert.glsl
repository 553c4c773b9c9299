#version 330
// A mesh lit in view space: the normal goes to the fragments in the camera's frame.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matView;
uniform mat4 matNormal;
out vec3 viewNormal;
void main()
{
    viewNormal = mat3(matView) * (mat3(matNormal) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
