/*
 * Supplies a self-contained 32x32 SVG document as UTF-8 bytes compiled into the program, so
 * getting it reads no file and needs no earlier set-up call.
 */
namespace Engine.Desktop;

/// <summary>A small SVG with what the game's art uses (paths, gradients, group opacity, strokes), drawn once to load the libraries.</summary>
internal static class WarmUpPicture
{
    /// <summary>
    /// Each read runs ToArray again and returns a new array, so keep the result if it is needed
    /// twice. The closing quotes' indentation is stripped from the lines, so the data begins right
    /// at the svg tag. Fills find their gradients by id: rename one in both places.
    /// </summary>
    public static byte[] Bytes => """
        <svg xmlns="http://www.w3.org/2000/svg" width="32" height="32" viewBox="0 0 32 32">
          <defs>
            <linearGradient id="a" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffd6e0"/><stop offset="1" stop-color="#e2557a"/></linearGradient>
            <radialGradient id="b" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff" stop-opacity="0.8"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient>
          </defs>
          <rect x="0" y="0" width="32" height="32" rx="4" fill="url(#a)"/>
          <g opacity="0.7" transform="translate(2 2) rotate(5 14 14)">
            <path d="M16 28 C4 20 2 12 8 8 C12 5 15 7 16 10 C17 7 20 5 24 8 C30 12 28 20 16 28 Z" fill="#c2185b" stroke="#5d1030" stroke-width="1.5" stroke-linejoin="round"/>
          </g>
          <ellipse cx="16" cy="12" rx="9" ry="6" fill="url(#b)"/>
          <circle cx="8" cy="24" r="3" fill="none" stroke="#333" stroke-dasharray="2 1"/>
        </svg>
        """u8.ToArray();
}
