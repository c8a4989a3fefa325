using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;

namespace Ads
{
    /// <summary>Starts the ad service that the settings choose, each time its scene starts.</summary>
    public sealed class InitializeAdsScript : Component
    {
        public string gameId = "";
        public bool testMode;
        public AdSettings? adSettings;

        public override void Start()
        {
            adSettings = AdSettings.Of(World);
            if (adSettings is null) return;
            if (adSettings.useUnitAds)
            {
                // The status is not examined: a failed start shows only as ads that fail to load.
                AdServices.AdUnits(World).Initialize(_ => { });
                return;
            }
            gameId = adSettings.gameId;
            testMode = adSettings.testMode;
            AdServices.Placements(World).Initialize(gameId, testMode);
        }
    }
}
