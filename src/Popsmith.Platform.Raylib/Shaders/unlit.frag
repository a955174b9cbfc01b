#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 _BaseColor;

out vec4 finalColor;

// Exact base colour, no light: measuring cameras compare pixels against known colours.
void main()
{
    finalColor = texture(texture0, fragTexCoord) * _BaseColor;
}
