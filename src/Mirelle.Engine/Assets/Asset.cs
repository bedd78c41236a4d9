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

    public static readonly Material Default = new("Default", "default");
    public static readonly Material Grey = new("UIGrey", "grey");
}
