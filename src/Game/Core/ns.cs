/*
 * Keeps the scene names as compile-time constants, next to a scene count that lets the index of
 * the following scene wrap round to 0.
 */
namespace Noctaris.Core;

/// <summary>Name tables of the game.</summary>
#pragma warning disable CS8981 // the table's name is lower case on purpose: game code writes ns.Scenes.LOADER
public static class ns
#pragma warning restore CS8981
{
    /// <summary>The scene names, and the next scene by build index.</summary>
    public static class Scenes
    {
        /// <summary>
        /// Equals the number of names below and sets the wrap point of nextSceneIndex, so it must
        /// grow with the build's scene list: at 22, a scene added at index 22 would never be
        /// reached from index 21.
        /// </summary>
        public const int TOTAL_SCENES = 22;

        public const string LOADER = "Loader";
        public const string TITLE_SCREEN = "TitleScreen";
        public const string OPTIONS = "Options";
        public const string BESTIARY = "Bestiary";
        public const string STAGE_0 = "Stage_0";
        public const string STAGE_1 = "Stage_1";
        public const string STAGE_2 = "Stage_2";
        public const string STAGE_3 = "Stage_3";
        public const string STAGE_4 = "Stage_4";
        public const string STAGE_5 = "Stage_5";
        public const string STAGE_6 = "Stage_6";
        public const string STAGE_7 = "Stage_7";
        public const string STAGE_8 = "Stage_8";
        public const string STAGE_9 = "Stage_9";
        /// <summary>
        /// The numbering jumps from 9 to 18, so names built by counting upwards would include
        /// stages that have no constant here.
        /// </summary>
        public const string STAGE_18 = "Stage_18";
        public const string STAGE_19 = "Stage_19";
        public const string SHOWROOM_BOSSES = "Showroom_Bosses";
        public const string STAGE_TOURNAMENT1 = "Stage_Tournament1";
        public const string STAGE_TOURNAMENT2 = "Stage_Tournament2";
        public const string STAGE_TOURNAMENT3 = "Stage_Tournament3";
        public const string STAGE_TOURNAMENT4 = "Stage_Tournament4";
        public const string SELECT_STAGE = "SelectStage";

        /// <summary>The active scene's build index plus 1, or 0 after the last of the <see cref="TOTAL_SCENES"/>.</summary>
        public static int nextSceneIndex()
        {
            int index = World.Current.ActiveScene.BuildIndex;
            // Index 20 gives 21 and 21 gives 0; only that exact last index wraps, so a larger one
            // would still be incremented.
            return index == TOTAL_SCENES - 1 ? 0 : index + 1;
        }
    }
}
