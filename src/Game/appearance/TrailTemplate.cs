using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Rendering;

namespace Game.Appearance;

/// <summary>
/// A mutation trail as the content store keeps it (an object template of kind "trail"): a fading ribbon behind
/// the bird, with optional sparkles. <see cref="Instantiate"/> builds the scene object.
/// </summary>
public sealed class TrailTemplate
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("kind")]
    public string Kind { get; set; } = string.Empty;

    [JsonPropertyName("offset")]
    public float[]? Offset { get; set; }

    [JsonPropertyName("startWidth")]
    public float StartWidth { get; set; } = 0.2f;

    [JsonPropertyName("endWidth")]
    public float EndWidth { get; set; }

    [JsonPropertyName("lifetime")]
    public float Lifetime { get; set; } = 0.5f;

    [JsonPropertyName("minVertexDistance")]
    public float MinVertexDistance { get; set; } = 0.05f;

    [JsonPropertyName("sortingOrder")]
    public int SortingOrder { get; set; }

    [JsonPropertyName("texture")]
    public string? Texture { get; set; }

    [JsonPropertyName("gradient")]
    public List<GradientKey>? Gradient { get; set; }

    [JsonPropertyName("particles")]
    public ParticleSettings? Particles { get; set; }

    /// <summary>Reads a template; null (with the reason) when it is not a trail template.</summary>
    public static TrailTemplate? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            var template = JsonSerializer.Deserialize<TrailTemplate>(json, Options);
            if (template is null || template.Kind != "trail")
            {
                problem = "it is not a trail template";
                return null;
            }

            if (!float.IsFinite(template.Lifetime) || template.Lifetime <= 0 || !float.IsFinite(template.StartWidth) || !float.IsFinite(template.EndWidth))
            {
                problem = "its lifetime or widths are out of range";
                return null;
            }

            return template;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Creates the trail object under <paramref name="parent"/>; its sparkle sprite arrives from the content store later.</summary>
    public GameObject Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var trailObject = new GameObject("Trail " + Name, parent);
        if (Offset is { Length: 2 } offset)
        {
            trailObject.Transform.LocalPosition = new Vector2(offset[0], offset[1]);
        }

        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Lifetime = Lifetime;
        trail.StartWidth = StartWidth;
        trail.EndWidth = EndWidth;
        trail.MinVertexDistance = MinVertexDistance > 0 ? MinVertexDistance : 0.05f;
        trail.SortingOrder = SortingOrder;
        if (Gradient is { Count: > 0 } gradient)
        {
            // The ribbon blends two colours: the head's, and the body's hue (the stop before the tail) fading to the
            // tail's opacity, so a many-stop gradient keeps its vivid middle instead of greying out.
            var ordered = gradient.OrderBy(k => k.T).ToList();
            trail.StartColor = ParseColor(ordered[0].Color, Color.White);
            var tail = ParseColor(ordered[^1].Color, Color.White.WithAlpha(0f));
            var body = ordered.Count > 2 ? ParseColor(ordered[^2].Color, tail) : tail;
            trail.EndColor = body.WithAlpha(tail.A);
        }

        if (Particles is { } settings)
        {
            var emitter = trailObject.AddComponent<ParticleEmitter>();
            emitter.RatePerSecond = Math.Max(0f, settings.Rate);
            emitter.Lifetime = settings.Lifetime > 0 ? settings.Lifetime : Lifetime;
            emitter.StartSize = Math.Max(0f, settings.Size);
            emitter.EndSize = 0f;
            emitter.StartSpeed = settings.Speed;
            var colour = ParseColor(settings.Color, Color.White);
            emitter.StartColor = colour;
            emitter.EndColor = colour.WithAlpha(0f);
            emitter.SortingOrder = SortingOrder + 1;
            if (!string.IsNullOrEmpty(settings.Sprite))
            {
                _ = LoadSpriteAsync(emitter, settings.Sprite);
            }
        }

        return trailObject;
    }

    private static async Task LoadSpriteAsync(ParticleEmitter emitter, string key)
    {
        var sprite = await emitter.App.Content.LoadAsync<Sprite>(key);
        if (!emitter.IsDestroyed)
        {
            emitter.Sprite = sprite;
        }
    }

    private static Color ParseColor(string? hex, Color fallback)
        => Color.TryParseHex(hex, out var color) ? color : fallback;

    /// <summary>One colour of the trail's gradient, at <see cref="T"/> (0 = at the bird, 1 = the tail's end).</summary>
    public sealed class GradientKey
    {
        [JsonPropertyName("t")]
        public float T { get; set; }

        [JsonPropertyName("color")]
        public string? Color { get; set; }
    }

    /// <summary>The trail's sparkles.</summary>
    public sealed class ParticleSettings
    {
        [JsonPropertyName("sprite")]
        public string? Sprite { get; set; }

        [JsonPropertyName("color")]
        public string? Color { get; set; }

        [JsonPropertyName("rate")]
        public float Rate { get; set; }

        [JsonPropertyName("lifetime")]
        public float Lifetime { get; set; }

        [JsonPropertyName("size")]
        public float Size { get; set; }

        [JsonPropertyName("speed")]
        public float Speed { get; set; }
    }

    public override string ToString() => Name;
}
