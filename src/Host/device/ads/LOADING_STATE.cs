namespace LuaFramework;

/// <summary>The rewarded-video state machine's states; their names appear in the log.</summary>
public enum LOADING_STATE
{
    COMMON_STATE = 1,
    LOADINGING_STATE = 2,
    START_LOADING = 3,
    DOWN_STATE = 4,
    LOADING_OK_STATE = 5,
    LOADING_ERROR_STTAE = 6,
    SHOW_ERROR = 7,
    SHOW_ING = 8,
    SHOW_CLOSE = 9,
    SHOW_EXIT = 10,
}
