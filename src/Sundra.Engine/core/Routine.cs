namespace Sundra.Engine.Core;

/// <summary>A running routine; it ends when its iterator ends, when stopped, or with its component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
