using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Sits on a button whose link the scene gives it; a click opens that link.</summary>
public sealed class OpenLink : Behaviour
{
    public void OpenURL(string link) => Runtime.Platform.OpenUrl(link);
}
