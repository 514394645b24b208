namespace Balldrop.Engine;

/// <summary>What the game loop needs from a platform: frame timing, input, drawing and screenshots.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Window width in pixels.</summary>
    int WindowWidth { get; }

    /// <summary>Window height in pixels.</summary>
    int WindowHeight { get; }

    /// <summary>Frames per second to hold to; 0 runs as fast as possible.</summary>
    int FrameCap { get; set; }

    /// <summary>Starts a frame and returns the seconds since the previous one.</summary>
    float BeginFrame();

    /// <summary>Appends the events since the previous frame, in order.</summary>
    void PollEvents(List<InputEvent> events);

    /// <summary>Draws the scene's active node tree and presents the frame.</summary>
    void Draw(Scene scene);

    /// <summary>Saves the last drawn frame as a PNG; false when the backend cannot.</summary>
    bool Screenshot(string path);
}
