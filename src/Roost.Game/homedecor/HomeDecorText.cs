namespace Roost.Game.HomeDecor;

/// <summary>The texts of the decoration room and the care birds that live in the localisation tables' last block.</summary>
public static class HomeDecorText
{
    /// <summary>A care action, a ticket spend or a retry whose upload failed.</summary>
    public const string CANT_CONNECT_CHECK = "s_care_cant_connect_check";
    /// <summary>The daily check on entry failed.</summary>
    public const string CANT_CONNECT_RETRY = "s_care_cant_connect_retry";
    /// <summary>The rescue popup's line once the bird is cured.</summary>
    public const string RESCUE_DONE = "s_care_rescue_done";
    /// <summary>What the panel says of a bird that joins at a level: "Unlock at level {0}".</summary>
    public const string UNLOCK_AT_LEVEL = "s_care_unlock_at_level";
    /// <summary>An in-app bird's lock text.</summary>
    public const string BUY_TO_UNLOCK = "s_care_buy_to_unlock";
    /// <summary>A ticket pack cell's label: "{0} Tickit".</summary>
    public const string TICKETS_IN_PACK = "s_care_tickets_in_pack";
    /// <summary>The play button on a care game's card.</summary>
    public const string PLAY_GAME = "s_care_play_game";
    /// <summary>The bird panel's skin button: "Comming soon".</summary>
    public const string SKIN_SOON = "s_care_skin_soon";

    public static readonly string[] All = [CANT_CONNECT_CHECK, CANT_CONNECT_RETRY, RESCUE_DONE, UNLOCK_AT_LEVEL, BUY_TO_UNLOCK, TICKETS_IN_PACK, PLAY_GAME, SKIN_SOON];
}
