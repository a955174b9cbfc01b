#version 330

// Raylib's immediate batch: particles arrive as already camera-facing quads with a colour per vertex, and
// the edge filter's picture as one textured rectangle over the screen.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
