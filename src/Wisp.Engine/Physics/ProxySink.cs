using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Wisp.Engine.Physics;

/// <summary>Collects tree query results into a reused list without the collection adapter's garbage.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> List;

    public ProxySink(List<IDynamicTreeProxy> list) => List = list;

    public void Add(in IDynamicTreeProxy item) => List.Add(item);
}
