namespace Sundra.Engine.Core;

/// <summary>A subsystem that runs at a fixed place of every frame (input delivery, physics).</summary>
public interface IFrameStage
{
    void RunFrame(GameEngine engine);
}
