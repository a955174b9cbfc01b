#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
// The tint ("_BaseColor"), from the draw or from the instance.
in vec4 fragBaseColor;

uniform sampler2D texture0;

out vec4 finalColor;

// Exact base colour, no light: measuring cameras compare pixels against known colours.
void main()
{
#ifdef BASE_MAP
    finalColor = texture(texture0, fragTexCoord) * fragBaseColor;
#else
    finalColor = fragBaseColor;
#endif
}
