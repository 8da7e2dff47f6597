namespace Engine;

/// <summary>The kind of machine the game runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    tvOS,
    WSAPlayerX86,
    WSAPlayerX64,
    WSAPlayerARM,
    WebGLPlayer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
}
