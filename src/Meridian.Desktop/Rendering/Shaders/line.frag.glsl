#version 330
// A ribbon in its line's colour.
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    finalColor = colDiffuse;
}
