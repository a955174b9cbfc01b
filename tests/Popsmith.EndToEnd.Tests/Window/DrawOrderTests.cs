using Popsmith.Platform.Raylib.Rendering;
using GpuMesh = Raylib_cs.Mesh;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>The order opaque draws go out in: whole batches, nearest batch first, near to far inside each.</summary>
public class DrawOrderTests
{
    public static TheoryData<(uint Mesh, float Depth)[], string> Cases => new()
    {
        // A far backdrop sharing its mesh with near boxes goes last within their one batch.
        { [(1, 90f), (1, 5f), (1, 20f)], "1@5 1@20 1@90" },

        // The batch holding the nearest item leads, though its other items lie behind the next batch's.
        { [(1, 50f), (2, 10f), (1, 3f), (2, 30f)], "1@3 1@50 2@10 2@30" },
        { [(3, 8f), (1, 60f), (2, 7f), (3, 9f), (1, 2f)], "1@2 1@60 2@7 3@8 3@9" },

        // Depths behind the camera (negative) still sort below the ones in front.
        { [(1, 4f), (2, -1f), (2, 6f)], "2@-1 2@6 1@4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opaque_items_keep_their_batches_and_go_nearest_first((uint Mesh, float Depth)[] items, string expected)
    {
        var list = new DrawItemList();
        foreach (var (mesh, depth) in items)
        {
            ref var item = ref list.Add();
            item.Mesh = new GpuMesh { VaoId = mesh };
            item.BaseColor = new System.Numerics.Vector4(depth, 0f, 0f, 1f);
            item.ViewDepth = depth;
        }

        list.SortByBatchNearFirst();

        var order = new List<string>();
        foreach (ref readonly var item in list.Items)
        {
            order.Add(FormattableString.Invariant($"{item.Mesh.VaoId}@{item.ViewDepth}"));
        }

        Assert.Equal(expected, string.Join(' ', order));
    }
}
