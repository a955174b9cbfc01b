#version 330

// One vertex program for every mesh. INSTANCED takes the model matrix, the tint and the base map's scale and
// offset from per-instance attributes, so copies of one mesh in different colours (dozens of domes, each
// with its own place in one picture) go out in one draw. The locations are fixed above the mesh's own.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
layout(location = 8) in mat4 instanceTransform;
layout(location = 12) in vec4 instanceBaseColor;
layout(location = 13) in vec4 instanceBaseMapST;
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
// xy scale, zw offset of the base map.
uniform vec4 _BaseMap_ST;
uniform vec4 _BaseColor;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragBaseColor;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    mat3 normalMatrix = mat3(instanceTransform);
#else
    mat4 model = matModel;
    mat3 normalMatrix = mat3(matNormal);
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragNormal = normalMatrix * vertexNormal;
#ifdef INSTANCED
    fragTexCoord = vertexTexCoord * instanceBaseMapST.xy + instanceBaseMapST.zw;
    fragBaseColor = instanceBaseColor;
#else
    fragTexCoord = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    fragBaseColor = _BaseColor;
#endif
#ifdef INSTANCED
    gl_Position = mvp * world;
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
