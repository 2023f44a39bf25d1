namespace Wisp.Engine.Services;

/// <summary>Answers to the network's runtime permission requests (1 granted). Arrive on another thread.</summary>
public interface IPermissionGrantedListener
{
    void WriteExternalStorageResponse(int result) { }
    void AccessCoarseLocationResponse(int result) { }
}
