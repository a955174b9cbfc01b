using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.UI;

public sealed partial class EventSystem : IPointerEventStage
{
    public static EventSystem Current => Engine.Current.GetSystem<EventSystem>();

    public void DeliverPointerEvents()
    {
    }
}
