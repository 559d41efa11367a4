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
        _text.AppendFormat("Time.DeltaTime: {0:F4}", dt).Append('\n');
        _text.AppendFormat("Time.SmoothDeltaTime: {0:F4}", Time.SmoothDeltaTime).Append('\n');
        _text.AppendFormat("{0:N2} fps", 1f / dt);
        if (meshBuilder != null) _text.Append('\n').AppendFormat("~{0:N4} ms to build mesh", meshBuilder.GetPreviousMeshingDurationMs());
        if (meshHolder != null && meshHolder.Mesh is { } mesh)
        {
            _text.Append('\n').AppendFormat("{0:N0} verts", mesh.VertexCount);
            _text.Append('\n').AppendFormat("{0:N0} tris", mesh.IndexCount / 3);
        }
        if (textArea != null) textArea.Text = _text.ToString();
    }
}
