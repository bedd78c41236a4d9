namespace Mirelle.Engine.Assets;

/// <summary>Base of every loadable asset. The owner that loaded an asset unloads it.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public bool IsUnloaded { get; private set; }

    /// <summary>Raised once when the asset is released, so a renderer can free what it uploaded.</summary>
    public event Action<Asset>? Unloaded;

    public void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        OnUnload();
        Unloaded?.Invoke(this);
        Unloaded = null;
    }

    protected virtual void OnUnload() { }

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>Raw bytes or text (tables, description files, JSON).</summary>
public sealed class TextAsset : Asset
{
    public byte[] Bytes { get; }

    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>A drawing material: the shader it needs ("default" or "grey") and a tint.</summary>
public sealed class Material : Asset
{
    public string Shader { get; set; } = "default";

    public Color Color { get; set; } = Color.White;

    public Material(string name, string shader = "default") { Name = name; Shader = shader; }

    private Dictionary<string, System.Numerics.Vector4>? _values;

    /// <summary>A named shader parameter (the guide mask's cut-out reads "_Center" and "_Slider").</summary>
    public void SetVector(string name, System.Numerics.Vector4 value) => (_values ??= new())[name] = value;

    public void SetFloat(string name, float value) => SetVector(name, new System.Numerics.Vector4(value, 0, 0, 0));

    public System.Numerics.Vector4 GetVector(string name) => _values != null && _values.TryGetValue(name, out var v) ? v : default;

    public float GetFloat(string name) => GetVector(name).X;

    public bool HasProperty(string name) => _values?.ContainsKey(name) == true;

    public static readonly Material Default = new("Default", "default");
    public static readonly Material Grey = new("UIGrey", "grey");
    /// <summary>Draws in a colourway: the command's values are (hue shift in turns, saturation scale, value scale, 0),
    /// or for fabric without a hue of its own (0, target hue, value scale, saturation added); outlines, and
    /// near-white highlights when nothing is added, keep their colour.</summary>
    public static readonly Material Recolour = new("Recolour", "recolour");
}
