#version 330
// The polygon over the globe's disc (GlobeSurface.Disc), placed in the globe's space in the plane of its outline;
// each vertex carries its point and the view ray through it to the fragments.
in vec3 vertexPosition;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec3 discCenter;
uniform vec3 discX;
uniform vec3 discY;
uniform vec3 eye;
uniform vec3 viewRay;
uniform float ortho;
out vec3 position;
out vec3 ray;
void main()
{
    position = discCenter + discX * vertexPosition.x + discY * vertexPosition.y;
    ray = ortho > 0.5 ? viewRay : position - eye;
    gl_Position = matProjection * (matView * (matModel * vec4(position, 1.0)));
}
