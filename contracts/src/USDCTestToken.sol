// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {DovraTestToken} from "./DovraTestToken.sol";

/// @notice Test token of the local chain: USDC with its six decimals.
contract USDCTestToken is DovraTestToken {
    constructor() DovraTestToken("USD Coin (test)", "USDC", 6) {}
}
