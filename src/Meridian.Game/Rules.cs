namespace Meridian.Game;

/// <summary>
/// The rules of play in one place: how long a question lasts, when its start shows the panels, names the country and
/// lets the globe take clicks, how long a judged tap waits for its window, what a hit earns and how near a click on the
/// sea must come to a country to answer for it. The game reads them here; the tests wait by them.
/// </summary>
public static class Rules
{
    /// <summary>Seconds a question lasts: the countdown starts from this.</summary>
    public const float QuestionSeconds = 43f;

    /// <summary>Each of the last this many seconds of the countdown begins with a tick.</summary>
    public const int TickingSeconds = 5;

    /// <summary>Seconds from a judged tap to its result window.</summary>
    public const double ResultDelay = 2.0;

    /// <summary>Seconds between two letters of a typed name.</summary>
    public const float LetterSeconds = 0.25f;

    /// <summary>The coins a full hit's window awards, and a near hit's: the catalogue's named awards.</summary>
    public const int FullHitCoins = Catalogue.Awards.FullHit, NearHitCoins = Catalogue.Awards.NearHit;

    /// <summary>How near, in screen pixels, a click on the sea must land to a country's land to answer for it.</summary>
    public const float TapReachPixels = 8f;

    /// <summary>A country whose largest piece is under this many pixels across on screen is ringed, and a click in its ring answers for it.</summary>
    public const float RingBelowPixels = 8f;

    /// <summary>
    /// The start of a question (a new one or a replay), each wait counted from the one before: the globe's sphere takes
    /// every click from the start; the question panels show; the typewriter names the country and the board signal
    /// turns to "Game"; then the sphere lets clicks through to the countries.
    /// </summary>
    public static class Start
    {
        /// <summary>Seconds from the start to the question panels.</summary>
        public const double PanelsAfter = 1.9;

        /// <summary>Seconds from the panels to the typed name and the board signal "Game".</summary>
        public const double NameAfter = 1.1;

        /// <summary>Seconds from the typed name to the clicks let through.</summary>
        public const double ClicksAfter = 1.1;

        /// <summary>Seconds after the start at which the panels show, the name is typed, and the globe takes clicks.</summary>
        public const double PanelsAt = PanelsAfter, NameAt = PanelsAt + NameAfter, TakesClicksAt = NameAt + ClicksAfter;
    }

    /// <summary>
    /// The start of the practice question, on a start request (the practice's first drag): the question panels show,
    /// then the in-question interface, then the typewriter names the country. The globe takes clicks throughout.
    /// </summary>
    public static class PracticeStart
    {
        /// <summary>Seconds from the request to the question panels.</summary>
        public const double PanelsAfter = 1.9;

        /// <summary>Seconds from the panels to the in-question interface.</summary>
        public const double InterfaceAfter = 0.1;

        /// <summary>Seconds from the interface to the typed name.</summary>
        public const double NameAfter = 1.0;

        /// <summary>Seconds after the request at which the panels, the interface and the typed name come.</summary>
        public const double PanelsAt = PanelsAfter, InterfaceAt = PanelsAt + InterfaceAfter, NameAt = InterfaceAt + NameAfter;
    }
}
