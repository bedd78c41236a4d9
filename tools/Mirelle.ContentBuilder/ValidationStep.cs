/*
 * Walks the finished asset table in ctx.Assets and reports problems through ctx.Error, changing no
 * asset itself. Run first has ReportCycles follow the reference graph, then checks each asset on
 * its own for missing targets and bad image sizes. Both passes start from paths in ordinal order,
 * so messages don't depend on dictionary order.
 */
namespace Mirelle.ContentBuilder;

/// <summary>Checks that need every asset: references resolve and every sprite is a PNG that fits one texture.</summary>
public sealed class ValidationStep : IContentStep
{
    public int Order => 600;
    public string Name => "validation";

    public void Run(BuildContext ctx)
    {
        ReportCycles(ctx);
        foreach (var a in ctx.Assets.Values.OrderBy(a => a.Path, StringComparer.Ordinal))
        {
            foreach (var r in a.References)
                if (!ctx.Assets.ContainsKey(r))
                    ctx.Error(a.SourceFile, $"references \"{r}\", which no content produces");
            if (a.Path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                // The null test must come first, since the later branches read size.Value.
                var size = Png.Size(a.Bytes);
                if (size == null) ctx.Error(a.SourceFile, $"{a.Path} is not a PNG image");
                else if (size.Value.W > Png.MaxTextureSize || size.Value.H > Png.MaxTextureSize)
                    ctx.Error(a.SourceFile, $"sprite {size.Value.W}x{size.Value.H} is larger than one texture ({Png.MaxTextureSize}x{Png.MaxTextureSize})");
                else if (size.Value.W == 0 || size.Value.H == 0) ctx.Error(a.SourceFile, $"{a.Path} has no pixels");
            }
        }
    }

    /// <summary>Assets load what they reference first; a cycle has no first, so it is an error.</summary>
    static void ReportCycles(BuildContext ctx)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 on the path, 2 finished
        var path = new List<string>();
        foreach (var start in ctx.Assets.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            // Already reached from an earlier start. Between starts the path is empty and every
            // recorded state is 2.
            if (state.ContainsKey(start)) continue;
            // Iterative depth-first walk: content may chain deeply.
            var stack = new Stack<(string Node, int Next)>();
            stack.Push((start, 0));
            state[start] = 1;
            path.Add(start);
            while (stack.Count > 0)
            {
                var (node, next) = stack.Pop();
                var refs = ctx.Assets[node].References;
                if (next < refs.Count)
                {
                    // Goes back before the child is pushed, so the node resumes at its next
                    // reference once the child is finished.
                    stack.Push((node, next + 1));
                    var r = refs[next];
                    // A missing target would make the ctx.Assets lookup throw when popped; Run
                    // reports it.
                    if (r == node || !ctx.Assets.ContainsKey(r)) continue;
                    if (!state.TryGetValue(r, out var st))
                    {
                        state[r] = 1;
                        path.Add(r);
                        stack.Push((r, 0));
                    }
                    else if (st == 1)
                    {
                        // With path A, B, C and C referencing B, this gives B -> C -> B, leaving
                        // out the lead-in A.
                        var cycle = path.Skip(path.IndexOf(r)).Append(r);
                        ctx.Error(ctx.Assets[node].SourceFile, "reference cycle: " + string.Join(" -> ", cycle));
                    }
                }
                else
                {
                    // The path mirrors the stack, so its last entry is this node. State 2 lets
                    // later references to it pass without a false cycle.
                    state[node] = 2;
                    path.RemoveAt(path.Count - 1);
                }
            }
        }
    }
}
