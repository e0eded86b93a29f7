
namespace Sundra.Tests;

/// <summary>The house pattern of a component with a class-wide Instance.</summary>
public sealed class Singleton : Component
{
    public static Singleton? Instance { get; private set; }

    static Singleton() => ClassState.OnReset(() => Instance = null);

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
    }
}
