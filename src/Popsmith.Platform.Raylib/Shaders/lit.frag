#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
// The tint ("_BaseColor"), from the draw or from the instance.
in vec4 fragBaseColor;

uniform sampler2D texture0;
uniform vec3 viewPos;
// Direction the light travels, in world space.
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragBaseColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing)
    {
        n = -n;
    }

    vec3 toLight = normalize(-lightDirection);
    vec3 toEye = normalize(viewPos - fragPosition);

    // Wrapped diffuse keeps the shadow side of soft plastic from going flat.
    float diffuse = max((dot(n, toLight) + 0.4) / 1.4, 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);

    // A tight highlight and a soft rim make plastic read as plastic.
    vec3 halfway = normalize(toLight + toEye);
    float highlight = pow(max(dot(n, halfway), 0.0), 40.0) * 0.35 * step(0.0, dot(n, toLight));
    float rim = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0) * 0.3;

    vec3 color = base.rgb * (ambient + lightColor * diffuse);
    color += lightColor * highlight;
    color += mix(base.rgb, vec3(1.0), 0.6) * rim;
    finalColor = vec4(color, base.a);
}
