using System.Text;
using Morrowick.Engine;
using VantrySpline;

/// <summary>Debug overlay: frame times, frame rate and the last mesh build's wait and size.</summary>
public class VantryFrametimeUI : Component
{
    public TextLabel? textArea;
    public MeshHolder? meshHolder;
    public SplineMeshBuilder? meshBuilder;

    private readonly StringBuilder _text = new(160);

    protected override void OnUpdate()
    {
        Application.TargetFrameRate = 10000;
        float dt = Time.DeltaTime;
        _text.Clear();
        // Interpolated appends format straight into the builder, without boxing the numbers.
        _text.Append($"Time.DeltaTime: {dt:F4}\n");
        _text.Append($"Time.SmoothDeltaTime: {Time.SmoothDeltaTime:F4}\n");
        _text.Append($"{1f / dt:N2} fps");
        if (meshBuilder != null) _text.Append($"\n~{meshBuilder.GetPreviousMeshingDurationMs():N4} ms to build mesh");
        if (meshHolder != null && meshHolder.Mesh is { } mesh)
        {
            _text.Append($"\n{mesh.VertexCount:N0} verts");
            _text.Append($"\n{mesh.IndexCount / 3:N0} tris");
        }
        if (textArea != null) textArea.Text = _text.ToString();
    }
}
