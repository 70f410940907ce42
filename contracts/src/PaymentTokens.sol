// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

/// @notice The payment token bytes the game sends: NO_TOKEN 0, USDC 1, DVX 2, sDVX 3, ETH (wrapped) 4.
library PaymentTokens {
    uint8 internal constant NO_TOKEN = 0;
    uint8 internal constant USDC = 1;
    uint8 internal constant DVX = 2;
    uint8 internal constant SDVX = 3;
    uint8 internal constant ETH = 4;
}
