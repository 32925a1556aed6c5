namespace Quillora.Core;

/// <summary>
/// Every letter of every edition. 0–31 are the Farsi letters in Farsi order (the Arabic edition reuses them);
/// 32–57 are A–Z. Which letters an edition has, and their order, comes from its catalog only.
/// The numbers are stored in preferences, so they never change.
/// </summary>
public enum Letter
{
    ALEF = 0, BE = 1, PE = 2, TE = 3, SE = 4, JIM = 5, CHE = 6, HA = 7, KHE = 8, DAL = 9,
    ZAL = 10, RE = 11, ZE = 12, ZHE = 13, SIN = 14, SHIN = 15, SAD = 16, ZAD = 17, TA = 18, ZA = 19,
    EYN = 20, GHEYN = 21, FE = 22, GHAF = 23, KAF = 24, GAF = 25, LAM = 26, MIM = 27, NOON = 28, VAV = 29,
    HE = 30, YE = 31,
    ENG_A = 32, ENG_B = 33, ENG_C = 34, ENG_D = 35, ENG_E = 36, ENG_F = 37, ENG_G = 38, ENG_H = 39,
    ENG_I = 40, ENG_J = 41, ENG_K = 42, ENG_L = 43, ENG_M = 44, ENG_N = 45, ENG_O = 46, ENG_P = 47,
    ENG_Q = 48, ENG_R = 49, ENG_S = 50, ENG_T = 51, ENG_U = 52, ENG_V = 53, ENG_W = 54, ENG_X = 55,
    ENG_Y = 56, ENG_Z = 57,
}
