namespace Zarvo.Engine;

/// <summary>
/// Something a routine can wait for: yield it and the routine resumes in the first frame
/// in which <see cref="IsDone"/> is true. Polled once per frame on the main thread.
/// </summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
