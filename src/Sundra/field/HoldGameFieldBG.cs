using System.Numerics;
using Sundra.Platform;

namespace Sundra;

// Placeholder: the passed-fields record is built in its own change.
public sealed class HoldGameFieldBG : Component
{
    public static HoldGameFieldBG? Instance { get; private set; }

    static HoldGameFieldBG() => ClassState.OnReset(() => Instance = null);

    public Dictionary<int, List<Vector2>> fieldsPassedList = new();

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
    }

    public void SetFieldPassedElement(int levelKey, List<Vector2> verticesList) => fieldsPassedList[levelKey] = new List<Vector2>(verticesList);

    public List<Vector2>? GetValueFieldPassedListByIndex(int index)
    {
        int i = 0;
        foreach (KeyValuePair<int, List<Vector2>> entry in fieldsPassedList)
            if (i++ == index)
                return entry.Value;
        return null;
    }
}
