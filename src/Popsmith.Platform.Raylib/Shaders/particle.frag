#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;

out vec4 finalColor;

// A soft round spot when no texture is given (the default texture is plain white).
void main()
{
    vec2 centred = fragTexCoord * 2.0 - 1.0;
    float falloff = clamp(1.0 - dot(centred, centred), 0.0, 1.0);
    vec4 texel = texture(texture0, fragTexCoord);
    finalColor = texel * fragColor * vec4(1.0, 1.0, 1.0, falloff * falloff);
}
