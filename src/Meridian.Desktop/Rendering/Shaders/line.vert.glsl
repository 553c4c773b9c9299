#version 330
// Ribbons of constant width on screen: each vertex moves sideways by its offset times halfWidth (in the model's
// units), and its depth is pulled toward the camera by depthBias so that lines lying on the land or the ocean win the
// depth test without floating off the globe.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float halfWidth;
uniform float depthBias;
void main()
{
    vec4 view = matView * (matModel * vec4(vertexPosition + vertexNormal * halfWidth, 1.0));
    vec4 clip = matProjection * view;
    vec4 pulled = matProjection * (view + vec4(0.0, 0.0, depthBias, 0.0));
    gl_Position = vec4(clip.xy, pulled.z / pulled.w * clip.w, clip.w);
}
